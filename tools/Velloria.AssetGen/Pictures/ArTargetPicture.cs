using SkiaSharp;

namespace Velloria.AssetGen.Pictures;

/// <summary>
/// The printed card the AR view finds: an ivory card with a gold frame, a rosette of petals in
/// rings round its middle (where the rose stands), leaves and dots in the corners and the name at
/// the foot. Busy, high-contrast detail everywhere, as an image target wants it.
/// </summary>
internal static class ArTargetPicture
{
    public const int Size = 1024;

    private static readonly SKColor Paper = new(0xFB, 0xF3, 0xEA);
    private static readonly SKColor Ink = new(0x4A, 0x12, 0x30);
    private static readonly SKColor Crimson = new(0xC2, 0x32, 0x5C);
    private static readonly SKColor Coral = new(0xEA, 0x5A, 0x7C);
    private static readonly SKColor Blush = new(0xF4, 0x84, 0x96);
    private static readonly SKColor Gold = new(0xC8, 0x8E, 0x6E);
    private static readonly SKColor Leaf = new(0x3F, 0x9A, 0x6E);

    public static void Generate(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var surface = SKSurface.Create(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(Paper);
        const float mid = Size / 2f;

        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round };
        using var fill = new SKPaint { IsAntialias = true };

        // Frame: a double gold line with diamonds at the corners.
        stroke.Color = Gold;
        stroke.StrokeWidth = 10;
        c.DrawRoundRect(new SKRoundRect(new SKRect(40, 40, Size - 40, Size - 40), 36, 36), stroke);
        stroke.StrokeWidth = 4;
        c.DrawRoundRect(new SKRoundRect(new SKRect(66, 66, Size - 66, Size - 66), 22, 22), stroke);
        fill.Color = Ink;
        foreach (var (x, y) in new[] { (66f, 66f), (Size - 66f, 66f), (66f, Size - 66f), (Size - 66f, Size - 66f) })
            Diamond(c, x, y, 22, fill);

        // Corner sprigs: three leaves and a berry each, turned towards the middle.
        for (var k = 0; k < 4; k++)
        {
            c.Save();
            c.RotateDegrees(90 * k, mid, mid);
            c.Translate(170, 170);
            for (var i = 0; i < 3; i++)
                LeafShape(c, 0, 0, 70 - i * 12, 45 + i * 35, fill);
            fill.Color = Crimson;
            c.DrawCircle(34, 34, 14, fill);
            fill.Color = Coral;
            c.DrawCircle(-18, 60, 9, fill);
            c.Restore();
        }

        // Rings of dots and dashes round the rosette.
        fill.Color = Ink;
        for (var i = 0; i < 48; i++)
        {
            var a = i * MathF.Tau / 48;
            var r = i % 2 == 0 ? 9f : 5f;
            c.DrawCircle(mid + MathF.Cos(a) * 352, mid + MathF.Sin(a) * 352, r, fill);
        }
        stroke.Color = Gold;
        stroke.StrokeWidth = 6;
        c.DrawCircle(mid, mid, 322, stroke);
        stroke.StrokeWidth = 3;
        c.DrawCircle(mid, mid, 300, stroke);

        // The rosette: rings of petals, each ring turned half a petal and coloured deeper inwards.
        (int Count, float Radius, float Length, float Width, SKColor Colour)[] rings =
        [
            (16, 210, 92, 46, Blush),
            (13, 160, 84, 44, Coral),
            (11, 112, 74, 40, Crimson),
            (8, 66, 60, 34, Ink),
        ];
        for (var ring = 0; ring < rings.Length; ring++)
        {
            var (count, radius, length, width, colour) = rings[ring];
            for (var i = 0; i < count; i++)
            {
                var a = (i + (ring % 2) * 0.5f) * 360f / count;
                c.Save();
                c.RotateDegrees(a, mid, mid);
                Petal(c, mid, mid - radius, length, width, colour, fill, stroke);
                c.Restore();
            }
        }
        fill.Color = Gold;
        c.DrawCircle(mid, mid, 26, fill);
        fill.Color = Paper;
        c.DrawCircle(mid, mid, 12, fill);

        // The name at the foot and a line at the head.
        using var serif = SKTypeface.FromFile("/usr/share/fonts/truetype/dejavu/DejaVuSerif-Bold.ttf") ?? SKTypeface.Default;
        using var font = new SKFont(serif, 52);
        fill.Color = Ink;
        c.DrawText("Velloria", mid, Size - 92, SKTextAlign.Center, font, fill);
        using var small = new SKFont(serif, 30);
        fill.Color = Crimson;
        c.DrawText("AR ROSE CARD", mid, 128, SKTextAlign.Center, small, fill);

        ShopPictures.Write(path, surface.Snapshot());
        Console.WriteLine($"wrote {path} ({Size}x{Size})");
    }

    private static void Petal(SKCanvas c, float x, float y, float length, float width, SKColor colour, SKPaint fill, SKPaint stroke)
    {
        using var builder = new SKPathBuilder();
        builder.MoveTo(x, y + length * 0.5f);
        builder.CubicTo(x - width, y + length * 0.2f, x - width * 0.6f, y - length * 0.5f, x, y - length * 0.5f);
        builder.CubicTo(x + width * 0.6f, y - length * 0.5f, x + width, y + length * 0.2f, x, y + length * 0.5f);
        builder.Close();
        using var path = builder.Detach();
        fill.Color = colour;
        c.DrawPath(path, fill);
        stroke.Color = Paper;
        stroke.StrokeWidth = 4;
        c.DrawPath(path, stroke);
        stroke.StrokeWidth = 3;
        c.DrawLine(x, y + length * 0.35f, x, y - length * 0.2f, stroke);
    }

    private static void LeafShape(SKCanvas c, float x, float y, float length, float angle, SKPaint fill)
    {
        c.Save();
        c.RotateDegrees(angle, x, y);
        using var builder = new SKPathBuilder();
        builder.MoveTo(x, y);
        builder.QuadTo(x + length * 0.5f, y - length * 0.28f, x + length, y);
        builder.QuadTo(x + length * 0.5f, y + length * 0.28f, x, y);
        builder.Close();
        using var path = builder.Detach();
        fill.Color = Leaf;
        c.DrawPath(path, fill);
        c.Restore();
    }

    private static void Diamond(SKCanvas c, float x, float y, float r, SKPaint paint)
    {
        using var builder = new SKPathBuilder();
        builder.MoveTo(x, y - r);
        builder.LineTo(x + r, y);
        builder.LineTo(x, y + r);
        builder.LineTo(x - r, y);
        builder.Close();
        using var path = builder.Detach();
        c.DrawPath(path, paint);
    }
}
