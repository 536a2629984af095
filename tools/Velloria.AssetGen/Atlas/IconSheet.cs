/*
 * Draws one cell per SVG, six to a row, and saves the sheet as a PNG. It reads the SVG files
 * directly, not the sprites from IconRasterizer, so an icon can be judged before it is packed.
 * Within a cell the grid comes first, so that the icon lies on top of it.
 */
using SkiaSharp;
using Svg.Skia;

namespace Velloria.AssetGen.Atlas;

/// <summary>
/// A review sheet for icon drawing: every SVG of a folder large on the surface colour, over the
/// 24-unit grid with the 2-unit safe margin marked, and small at the sizes screens use.
/// </summary>
internal static class IconSheet
{
    /// <summary>
    /// One grid unit is drawn 8 pixels wide, so an icon takes 24 * 8 = 192 pixels, and a margin of
    /// 12 on both sides makes the cell 216. A new Zoom needs a new Cell.
    /// </summary>
    private const int Cell = 216, Zoom = 8, Columns = 6;

    public static void Render(string folder, string path)
    {
        var files = Directory.GetFiles(folder, "*.svg").OrderBy(f => f, StringComparer.Ordinal).ToList();
        // Rounds up so that a partly filled row counts: 7 files give (7 + 5) / 6 = 2 rows.
        var rows = (files.Count + Columns - 1) / Columns;
        using var surface = SKSurface.Create(new SKImageInfo(Columns * Cell, rows * Cell, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(Palette.Surface);
        using var grid = new SKPaint { Color = SKColors.White.WithAlpha(0x10), StrokeWidth = 1 };
        using var safe = new SKPaint { Color = Palette.Gold.WithAlpha(0x40), Style = SKPaintStyle.Stroke, StrokeWidth = 1 };
        using var typeface = SKTypeface.FromFile("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        using var font = new SKFont(typeface, 13);
        using var label = new SKPaint { IsAntialias = true, Color = Palette.TextSecondary };

        for (var i = 0; i < files.Count; i++)
        {
            float x = i % Columns * Cell, y = i / Columns * Cell;
            float ox = x + 12, oy = y + 12;
            for (var g = 0; g <= IconRasterizer.GridUnits; g++)
            {
                c.DrawLine(ox + g * Zoom, oy, ox + g * Zoom, oy + 24 * Zoom, grid);
                c.DrawLine(ox, oy + g * Zoom, ox + 24 * Zoom, oy + g * Zoom, grid);
            }
            c.DrawRect(ox + 2 * Zoom, oy + 2 * Zoom, 20 * Zoom, 20 * Zoom, safe);

            using var svg = new SKSvg();
            var picture = svg.Load(files[i]);
            // A file that cannot be read does not stop the sheet; its cell keeps the grid but gets
            // neither icon nor label.
            if (picture is null) continue;
            c.Save();
            c.Translate(ox, oy);
            c.Scale(Zoom);
            c.DrawPicture(picture);
            c.Restore();
            foreach (var (size, at) in new[] { (20f, 150f), (24f, 176f) })
            {
                c.Save();
                c.Translate(x + at - 40, y + Cell - 36);
                // The extra 1.25 makes the two samples 25 and 30 pixels wide.
                c.Scale(size / 24f * 1.25f);
                c.DrawPicture(picture);
                c.Restore();
            }
            c.DrawText(Path.GetFileNameWithoutExtension(files[i]), x + 14, y + Cell - 10, SKTextAlign.Left, font, label);
        }
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
