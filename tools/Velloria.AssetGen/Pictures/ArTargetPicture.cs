using SkiaSharp;

namespace Velloria.AssetGen.Pictures;

/// <summary>
/// The printed card the AR view finds, at print resolution: 150 mm square at 300 dpi. An ivory card
/// in a plum frame, the name at the foot and a line at the head, and inside a dense garden of petals,
/// leaves, berries, seeds and stars scattered at random sizes and turns. A camera finds the card by
/// its corners and blobs, so the scatter is busy at every scale (big shapes for a card seen from
/// afar, small ones close up), high in contrast, and never repeats or mirrors itself: every part of
/// the card looks like no other part. A ring of gold marks the middle, where the rose stands.
/// </summary>
internal static class ArTargetPicture
{
    /// <summary>Printed width and height of the card, millimetres.</summary>
    public const double PrintedMillimetres = 150;

    /// <summary>Print resolution, dots per inch.</summary>
    public const int Dpi = 300;

    /// <summary>Side of the picture in pixels: 150 mm at 300 dpi.</summary>
    public const int Size = 1772;

    // The layout is designed on a 1000-unit square.
    private const float Unit = Size / 1000f;

    private static readonly SKColor Paper = new(0xFB, 0xF3, 0xEA);
    private static readonly SKColor Ink = new(0x3A, 0x0E, 0x26);
    private static readonly SKColor Crimson = new(0xB5, 0x24, 0x50);
    private static readonly SKColor Coral = new(0xE4, 0x5A, 0x7C);
    private static readonly SKColor Gold = new(0xB8, 0x7A, 0x52);
    private static readonly SKColor Leaf = new(0x2F, 0x7A, 0x55);

    public static void Generate(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var surface = SKSurface.Create(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(Paper);
        c.Scale(Unit);

        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        using var fill = new SKPaint { IsAntialias = true };

        // The frame's plum band round the paper (its gold line and notches come after the scatter).
        fill.Color = Ink;
        c.DrawRoundRect(new SKRoundRect(new SKRect(14, 14, 986, 986), 34, 34), fill);
        fill.Color = Paper;
        c.DrawRoundRect(new SKRoundRect(new SKRect(46, 46, 954, 954), 18, 18), fill);

        // The scatter, kept inside the frame: large shapes first, smaller ones over and between them.
        var random = new Random(19);
        c.Save();
        c.ClipRect(new SKRect(62, 118, 938, 872));
        Scatter(c, random, fill, stroke, count: 46, minSize: 70, maxSize: 130);
        Scatter(c, random, fill, stroke, count: 150, minSize: 28, maxSize: 60);
        Scatter(c, random, fill, stroke, count: 420, minSize: 9, maxSize: 22);
        c.Restore();

        // Where the rose stands: a gold ring with a plum dot, off the scatter's colours.
        fill.Color = Paper;
        c.DrawCircle(500, 495, 46, fill);
        stroke.Color = Gold;
        stroke.StrokeWidth = 9;
        c.DrawCircle(500, 495, 38, stroke);
        fill.Color = Ink;
        c.DrawCircle(500, 495, 13, fill);

        // A gold line inside the band, and notches of unequal length in it, so that even the frame
        // tells one side from another.
        stroke.Color = Gold;
        stroke.StrokeWidth = 4;
        c.DrawRoundRect(new SKRoundRect(new SKRect(56, 56, 944, 944), 12, 12), stroke);
        fill.Color = Paper;
        for (var i = 0; i < 23; i++)
        {
            var along = 90 + i * 37 + (i * 7 % 11);
            var length = 8 + (i * 13 % 17);
            c.DrawRect(new SKRect(along, 14, along + 6, 14 + length), fill);
            c.DrawRect(new SKRect(986 - length, along, 986, along + 6), fill);
        }

        // The head and foot: the card's line and the name, on paper bands.
        using var serif = SKTypeface.FromFile("/usr/share/fonts/truetype/dejavu/DejaVuSerif-Bold.ttf") ?? SKTypeface.Default;
        fill.Color = Paper;
        c.DrawRect(new SKRect(56, 62, 944, 112), fill);
        c.DrawRect(new SKRect(56, 874, 944, 944), fill);
        using var small = new SKFont(serif, 34);
        fill.Color = Crimson;
        c.DrawText("AR ROSE CARD", 82, 101, SKTextAlign.Left, small, fill);
        fill.Color = Leaf;
        c.DrawText("ROSA", 918, 101, SKTextAlign.Right, small, fill);
        using var font = new SKFont(serif, 66);
        fill.Color = Ink;
        c.DrawText("Velloria", 500, 930, SKTextAlign.Center, font, fill);
        for (var i = 0; i < 5; i++)
        {
            fill.Color = i % 2 == 0 ? Crimson : Gold;
            c.DrawCircle(150 + i * 38, 910 - (i % 3) * 6, 9 + i * 2, fill);
            fill.Color = i % 2 == 0 ? Leaf : Coral;
            c.DrawCircle(850 - i * 38, 906 + (i % 2) * 8, 15 - i * 2, fill);
        }

        ShopPictures.Write(path, surface.Snapshot());
        Console.WriteLine($"wrote {path} ({Size}x{Size}, {PrintedMillimetres} mm at {Dpi} dpi)");
    }

    private static void Scatter(SKCanvas c, Random random, SKPaint fill, SKPaint stroke, int count, float minSize, float maxSize)
    {
        SKColor[] colours = [Ink, Ink, Crimson, Crimson, Leaf, Gold, Coral];
        for (var i = 0; i < count; i++)
        {
            var x = 40 + (float)random.NextDouble() * 920;
            var y = 100 + (float)random.NextDouble() * 800;
            var size = minSize + (float)random.NextDouble() * (maxSize - minSize);
            var turn = (float)random.NextDouble() * 360f;
            var colour = colours[random.Next(colours.Length)];
            c.Save();
            c.RotateDegrees(turn, x, y);
            switch (random.Next(6))
            {
                case 0: Petal(c, x, y, size, size * (0.45f + 0.2f * (float)random.NextDouble()), colour, fill, stroke); break;
                case 1: LeafShape(c, x, y, size, colour, fill, stroke); break;
                case 2: Berry(c, x, y, size * 0.4f, colour, fill, stroke); break;
                case 3: Star(c, x, y, size * 0.55f, 5 + random.Next(3), colour, fill); break;
                case 4: Seed(c, x, y, size, colour, fill, stroke); break;
                default: Triangle(c, x, y, size * 0.6f, colour, fill, stroke); break;
            }
            c.Restore();
        }
    }

    private static void Outline(SKCanvas c, SKPath path, float width, SKPaint stroke)
    {
        stroke.Color = Paper;
        stroke.StrokeWidth = width;
        c.DrawPath(path, stroke);
    }

    private static void Petal(SKCanvas c, float x, float y, float length, float width, SKColor colour, SKPaint fill, SKPaint stroke)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(x, y + length * 0.5f);
        b.CubicTo(x - width, y + length * 0.2f, x - width * 0.6f, y - length * 0.5f, x, y - length * 0.5f);
        b.CubicTo(x + width * 0.6f, y - length * 0.5f, x + width, y + length * 0.2f, x, y + length * 0.5f);
        b.Close();
        using var path = b.Detach();
        fill.Color = colour;
        c.DrawPath(path, fill);
        Outline(c, path, MathF.Max(1.5f, length * 0.05f), stroke);
        stroke.StrokeWidth = MathF.Max(1.2f, length * 0.035f);
        c.DrawLine(x, y + length * 0.32f, x, y - length * 0.18f, stroke);
    }

    private static void LeafShape(SKCanvas c, float x, float y, float length, SKColor colour, SKPaint fill, SKPaint stroke)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(x - length * 0.5f, y);
        b.QuadTo(x, y - length * 0.32f, x + length * 0.5f, y);
        b.QuadTo(x, y + length * 0.32f, x - length * 0.5f, y);
        b.Close();
        using var path = b.Detach();
        fill.Color = colour;
        c.DrawPath(path, fill);
        Outline(c, path, MathF.Max(1.5f, length * 0.04f), stroke);
        stroke.StrokeWidth = MathF.Max(1.2f, length * 0.03f);
        c.DrawLine(x - length * 0.42f, y, x + length * 0.36f, y, stroke);
        for (var k = -1; k <= 1; k++)
            c.DrawLine(x + k * length * 0.18f, y, x + k * length * 0.18f + length * 0.1f, y - length * 0.13f, stroke);
    }

    private static void Berry(SKCanvas c, float x, float y, float r, SKColor colour, SKPaint fill, SKPaint stroke)
    {
        fill.Color = colour;
        c.DrawCircle(x, y, r, fill);
        fill.Color = Paper;
        c.DrawCircle(x - r * 0.35f, y - r * 0.3f, r * 0.28f, fill);
        stroke.Color = Paper;
        stroke.StrokeWidth = MathF.Max(1.2f, r * 0.12f);
        c.DrawCircle(x, y, r, stroke);
    }

    private static void Star(SKCanvas c, float x, float y, float r, int points, SKColor colour, SKPaint fill)
    {
        using var b = new SKPathBuilder();
        for (var k = 0; k < points * 2; k++)
        {
            var a = k * MathF.PI / points;
            var rr = k % 2 == 0 ? r : r * 0.42f;
            var p = new SKPoint(x + MathF.Cos(a) * rr, y + MathF.Sin(a) * rr);
            if (k == 0) b.MoveTo(p);
            else b.LineTo(p);
        }
        b.Close();
        using var path = b.Detach();
        fill.Color = colour;
        c.DrawPath(path, fill);
    }

    private static void Seed(SKCanvas c, float x, float y, float length, SKColor colour, SKPaint fill, SKPaint stroke)
    {
        var rect = new SKRect(x - length * 0.5f, y - length * 0.18f, x + length * 0.5f, y + length * 0.18f);
        fill.Color = colour;
        c.DrawOval(rect, fill);
        stroke.Color = Paper;
        stroke.StrokeWidth = MathF.Max(1.2f, length * 0.05f);
        c.DrawLine(x - length * 0.1f, y - length * 0.1f, x + length * 0.3f, y + length * 0.06f, stroke);
        fill.Color = Paper;
        c.DrawCircle(x - length * 0.3f, y, length * 0.06f, fill);
    }

    private static void Triangle(SKCanvas c, float x, float y, float r, SKColor colour, SKPaint fill, SKPaint stroke)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(x, y - r);
        b.LineTo(x + r * 0.95f, y + r * 0.6f);
        b.LineTo(x - r * 0.7f, y + r * 0.75f);
        b.Close();
        using var path = b.Detach();
        fill.Color = colour;
        c.DrawPath(path, fill);
        Outline(c, path, MathF.Max(1.5f, r * 0.08f), stroke);
    }
}
