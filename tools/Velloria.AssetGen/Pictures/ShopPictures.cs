/*
 * Generate paints one PNG for each row of Goods. Render builds the picture in layers, so the order
 * of drawing matters: a gradient tile, a glow, a thin rim line, the icon from its SVG and last the
 * star sparkles. The finished image goes to Write, which encodes it and disposes of it. Write is
 * also the way out for the contact shadow picture.
 */
using SkiaSharp;
using Svg.Skia;
using Velloria.AssetGen.Atlas;

namespace Velloria.AssetGen.Pictures;

/// <summary>
/// The shop's product pictures: a soft tile in the goods' own colour with its seed or flask drawn
/// large in ivory, a glow behind it and a few sparkles. Square, opaque corners left transparent.
/// </summary>
internal static class ShopPictures
{
    /// <summary>Pixels a side (64 design units at 3 pixels a unit).</summary>
    public const int Size = 192;

    /// <summary>
    /// Name becomes the output file name and Icon the SVG's base name, so goods that share an icon
    /// differ only in their two gradient colours.
    /// </summary>
    private static readonly (string Name, string Icon, SKColor Top, SKColor Bottom)[] Goods =
    [
        ("SeedClassic", "seed", new SKColor(0xB0, 0x1E, 0x3A), new SKColor(0x5A, 0x0A, 0x1E)),
        ("SeedBlush", "seed", new SKColor(0xF2, 0x8F, 0xA8), new SKColor(0xA8, 0x3E, 0x62)),
        ("SeedGolden", "seed", new SKColor(0xF4, 0xC2, 0x5B), new SKColor(0xB0, 0x6A, 0x1C)),
        ("SeedMidnight", "seed", new SKColor(0x5B, 0x2A, 0x5E), new SKColor(0x1A, 0x08, 0x1E)),
        ("LiquidDew", "liquid", new SKColor(0x7F, 0xC8, 0xE8), new SKColor(0x2C, 0x6A, 0x9A)),
        ("LiquidSpring", "liquid", new SKColor(0x7E, 0xD6, 0x9E), new SKColor(0x2A, 0x80, 0x56)),
        ("LiquidElixir", "liquid", new SKColor(0xEC, 0xBB, 0xA6), new SKColor(0xB5, 0x2A, 0x52)),
        ("GiftWrap", "gift", new SKColor(0xE0, 0x45, 0x6B), new SKColor(0x6A, 0x14, 0x38)),
    ];

    public static void Generate(string iconFolder, string outputFolder)
    {
        Directory.CreateDirectory(outputFolder);
        foreach (var (name, icon, top, bottom) in Goods)
        {
            var path = Path.Combine(outputFolder, name + ".png");
            // Render hands over ownership of its image, and Write disposes of it.
            Write(path, Render(Path.Combine(iconFolder, icon + ".svg"), top, bottom));
            Console.WriteLine($"wrote {path}");
        }
    }

    private static SKImage Render(string iconPath, SKColor top, SKColor bottom)
    {
        using var surface = SKSurface.Create(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        var tile = new SKRoundRect(new SKRect(0, 0, Size, Size), 36, 36);
        using (var fill = new SKPaint { IsAntialias = true })
        {
            // The line ends at 40% of the width, (76.8, 192), which slants the colour bands
            // instead of leaving them level.
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(Size * 0.4f, Size), [top, bottom], SKShaderTileMode.Clamp);
            c.DrawRoundRect(tile, fill);
        }
        using (var glow = new SKPaint { IsAntialias = true })
        {
            // Past its radius of about 81 pixels the clamped gradient stays at alpha 0, so filling
            // the whole tile lightens only the disc.
            glow.Shader = SKShader.CreateRadialGradient(new SKPoint(Size * 0.5f, Size * 0.46f), Size * 0.42f,
                [SKColors.White.WithAlpha(0x55), SKColors.White.WithAlpha(0)], SKShaderTileMode.Clamp);
            c.DrawRoundRect(tile, glow);
        }
        // The 3 pixel stroke straddles its path, so the path is inset by 1.5 and its corner radius
        // cut from 36 to 34.5 to keep the line inside the tile.
        using (var sheen = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = SKColors.White.WithAlpha(0x40) })
            c.DrawRoundRect(new SKRoundRect(new SKRect(1.5f, 1.5f, Size - 1.5f, Size - 1.5f), 34.5f, 34.5f), sheen);

        using var svg = new SKSvg();
        // When no picture loads, the icon is skipped and the plain tile is still written.
        if (svg.Load(iconPath) is { } picture)
        {
            const float scale = 5.2f;
            c.Save();
            // Puts the icon's point (12, 12) at the centre of the tile: 96 - 12 * 5.2 = 33.6, so a
            // 24-unit drawing covers 33.6 to 158.4.
            c.Translate(Size * 0.5f - 12 * scale, Size * 0.5f - 12 * scale);
            c.Scale(scale);
            // A soft shadow under the ivory drawing.
            using (var shadow = new SKPaint { ImageFilter = SKImageFilter.CreateDropShadow(0, 0.6f, 0.8f, 0.8f, SKColors.Black.WithAlpha(0x70)) })
            {
                // The layer gathers the whole drawing and the filter runs at the first Restore,
                // giving one shadow for the silhouette. The second Restore undoes the move and
                // scale, which the sparkles must not inherit.
                c.SaveLayer(shadow);
                c.DrawPicture(picture);
                c.Restore();
            }
            c.Restore();
        }

        using var sparkle = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(0xD0) };
        foreach (var (x, y, r) in new[] { (0.22f, 0.24f, 5f), (0.8f, 0.3f, 3.5f), (0.74f, 0.8f, 4f) })
            Star(c, x * Size, y * Size, r, sparkle);
        return surface.Snapshot();
    }

    private static void Star(SKCanvas c, float x, float y, float r, SKPaint paint)
    {
        using var builder = new SKPathBuilder();
        // The four tips lie 2r from the centre, and each curve has the centre as its control
        // point, which pulls the sides inwards. With r = 5 the star is 20 pixels across.
        builder.MoveTo(x, y - r * 2);
        builder.QuadTo(x, y, x + r * 2, y);
        builder.QuadTo(x, y, x, y + r * 2);
        builder.QuadTo(x, y, x - r * 2, y);
        builder.QuadTo(x, y, x, y - r * 2);
        builder.Close();
        using var path = builder.Detach();
        c.DrawPath(path, paint);
    }

    internal static void Write(string path, SKImage image)
    {
        // Takes over the image, so a caller must not use it afterwards. An existing file is
        // replaced, but the folder must already be there.
        using (image)
        using (var data = image.Encode(SKEncodedImageFormat.Png, 100))
        using (var file = File.Create(path))
            data.SaveTo(file);
    }
}
