/*
 * Loads one picture with Raylib and turns the outcome into the exit code: 0 when it passes, 1 when
 * it fails a check, 2 when no path is given. The first failed check ends the run with its reason
 * on standard error.
 */
using Raylib_cs;

// Checks a screenshot: it exists, has the expected size, and is not all one colour.
// Usage: Velloria.ImageCheck <file.png> [width height]
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Velloria.ImageCheck <file.png> [width height]");
    return 2;
}
var path = args[0];
if (!File.Exists(path))
{
    Console.Error.WriteLine($"{path}: missing");
    return 1;
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
var image = Raylib.LoadImage(path);
try
{
    // LoadImage reports a failed load through an empty image rather than an exception.
    if (image.Width == 0 || image.Height == 0)
    {
        Console.Error.WriteLine($"{path}: not a readable picture");
        return 1;
    }
    if (args.Length >= 3 && (image.Width != int.Parse(args[1]) || image.Height != int.Parse(args[2])))
    {
        Console.Error.WriteLine($"{path}: {image.Width}x{image.Height}, expected {args[1]}x{args[2]}");
        return 1;
    }
    var colours = new HashSet<int>();
    // A grid of every seventh pixel is enough here: a 70x70 picture takes 100 reads instead of
    // 4900.
    for (var y = 0; y < image.Height; y += 7)
    for (var x = 0; x < image.Width; x += 7)
    {
        var c = Raylib.GetImageColor(image, x, y);
        colours.Add(c.R << 16 | c.G << 8 | c.B);
    }
    if (colours.Count < 2)
    {
        Console.Error.WriteLine($"{path}: the picture is all one colour");
        return 1;
    }
    Console.WriteLine($"{path}: {image.Width}x{image.Height}, {colours.Count} colours sampled");
    return 0;
}
finally
{
    Raylib.UnloadImage(image);
}
