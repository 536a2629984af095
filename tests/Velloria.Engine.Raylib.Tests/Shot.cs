using RL = Raylib_cs.Raylib;

namespace Velloria.Engine.Raylib.Tests;

/// <summary>The pixels of a screenshot, read back from its PNG, with helpers to find drawn things.</summary>
public sealed class Shot
{
    private readonly (byte R, byte G, byte B)[] _pixels;

    private Shot(int width, int height, (byte, byte, byte)[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public (byte R, byte G, byte B) At(int x, int y) => _pixels[y * Width + x];

    /// <summary>True for a pixel near the colour (each channel within <paramref name="tolerance"/>).</summary>
    public bool Near(int x, int y, (byte R, byte G, byte B) colour, int tolerance = 12)
    {
        var p = At(x, y);
        return Math.Abs(p.R - colour.R) <= tolerance && Math.Abs(p.G - colour.G) <= tolerance && Math.Abs(p.B - colour.B) <= tolerance;
    }

    /// <summary>Dark pixels (text in black on white) in a rectangle: their count and bounding box.</summary>
    public (int Count, int Left, int Top, int Right, int Bottom) Ink(int x0, int y0, int x1, int y1, int threshold = 128)
    {
        int count = 0, left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var p = At(x, y);
                if ((p.R + p.G + p.B) / 3 >= threshold) continue;
                count++;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
        }
        return (count, left, top, right, bottom);
    }

    /// <summary>The pixels where a channel differs from the other picture's by more than <paramref name="tolerance"/>.</summary>
    public int Differences(Shot other, int tolerance)
    {
        if (other.Width != Width || other.Height != Height) return Width * Height;
        var count = 0;
        for (var i = 0; i < _pixels.Length; i++)
        {
            var (a, b) = (_pixels[i], other._pixels[i]);
            if (Math.Abs(a.R - b.R) > tolerance || Math.Abs(a.G - b.G) > tolerance || Math.Abs(a.B - b.B) > tolerance) count++;
        }
        return count;
    }

    public static unsafe Shot Load(string path)
    {
        var image = RL.LoadImage(path);
        try
        {
            var colours = RL.LoadImageColors(image);
            var pixels = new (byte, byte, byte)[image.Width * image.Height];
            for (var i = 0; i < pixels.Length; i++) pixels[i] = (colours[i].R, colours[i].G, colours[i].B);
            RL.UnloadImageColors(colours);
            return new Shot(image.Width, image.Height, pixels);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
