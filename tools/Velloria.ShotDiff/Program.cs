using System.Globalization;
using Raylib_cs;

// Compares the pictures of two folders (the same relative paths), e.g. the screenshots of every
// script before and after a change: a pixel differs when one of its channels is off by more than
// --threshold (0-255); a picture fails when more than --tolerance percent of its pixels differ, or
// when its size differs or it is missing. --diff DIR writes, for each picture that differs at all,
// the picture dimmed with the differing pixels in red.
// Usage: Velloria.ShotDiff BEFORE AFTER [--threshold 24] [--tolerance 0.5] [--diff DIR]
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: Velloria.ShotDiff BEFORE AFTER [--threshold 24] [--tolerance 0.5] [--diff DIR]");
    return 2;
}
var before = args[0];
var after = args[1];
var threshold = 24;
var tolerance = 0.5;
string? diffDir = null;
for (var i = 2; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--threshold": threshold = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--tolerance": tolerance = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--diff": diffDir = args[i + 1]; break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
var failed = 0;
var files = Directory.EnumerateFiles(before, "*.png", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(before, f)).Order(StringComparer.Ordinal).ToList();
foreach (var rel in files)
{
    var other = Path.Combine(after, rel);
    if (!File.Exists(other))
    {
        Console.WriteLine($"{rel}: missing after");
        failed++;
        continue;
    }
    var a = Raylib.LoadImage(Path.Combine(before, rel));
    var b = Raylib.LoadImage(other);
    try
    {
        if (a.Width != b.Width || a.Height != b.Height)
        {
            Console.WriteLine($"{rel}: {a.Width}x{a.Height} before, {b.Width}x{b.Height} after");
            failed++;
            continue;
        }
        var differing = 0;
        var worst = 0;
        var marks = new bool[a.Width * a.Height];
        for (var y = 0; y < a.Height; y++)
        for (var x = 0; x < a.Width; x++)
        {
            var p = Raylib.GetImageColor(a, x, y);
            var q = Raylib.GetImageColor(b, x, y);
            var d = Math.Max(Math.Max(Math.Abs(p.R - q.R), Math.Abs(p.G - q.G)), Math.Max(Math.Abs(p.B - q.B), Math.Abs(p.A - q.A)));
            worst = Math.Max(worst, d);
            if (d <= threshold) continue;
            differing++;
            marks[y * a.Width + x] = true;
        }
        var percent = 100.0 * differing / (a.Width * a.Height);
        var verdict = percent > tolerance ? "DIFFERS" : "same";
        if (percent > tolerance) failed++;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{rel}: {verdict}, {differing} pixels ({percent:0.###} %) off by more than {threshold}, worst {worst}"));
        if (diffDir is not null && differing > 0) WriteDiff(Path.Combine(diffDir, rel), b, marks);
    }
    finally
    {
        Raylib.UnloadImage(a);
        Raylib.UnloadImage(b);
    }
}
Console.WriteLine($"{files.Count - failed} of {files.Count} pictures within {tolerance.ToString(CultureInfo.InvariantCulture)} %");
return failed == 0 ? 0 : 1;

static void WriteDiff(string path, Image picture, bool[] marks)
{
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    var copy = Raylib.ImageCopy(picture);
    for (var y = 0; y < copy.Height; y++)
    for (var x = 0; x < copy.Width; x++)
    {
        var c = Raylib.GetImageColor(copy, x, y);
        var shown = marks[y * copy.Width + x] ? new Color(255, 0, 0, 255) : new Color(c.R / 3, c.G / 3, c.B / 3, 255);
        Raylib.ImageDrawPixel(ref copy, x, y, shown);
    }
    Raylib.ExportImage(copy, path);
    Raylib.UnloadImage(copy);
}
