/*
 * Render reads a folder's PNGs in name order, groups them by Group and cuts each group into rows.
 * It measures the rows first to size the canvas, then draws them with the same cell widths and
 * gaps, so the two passes must change together. The decoded bitmaps stay in memory until the sheet
 * is written, and the finally block disposes of them even after a failure.
 */
using SkiaSharp;

namespace Velloria.AssetGen.Roses;

/// <summary>
/// Lays the PNG pictures of a folder out on one review sheet: a row per group of pictures (the part of
/// the file name before its '_', e.g. "gene-1002" of "gene-1002_dark"), each picture scaled to a cell of
/// one height and named under it. Transparent pictures (icons) are laid over the page colour.
/// </summary>
internal static class ContactSheet
{
    private const int CellHeight = 300, Gap = 10, LabelHeight = 22, MaxColumns = 8;

    private static readonly SKColor Sheet = new(0x1E, 0x0A, 0x16);
    private static readonly SKColor Page = new(0xFA, 0xF4, 0xF0);
    private static readonly SKColor Text = new(0xEC, 0xBB, 0xA6);

    public static void Render(string folder, string path)
    {
        // Compared with each file's full path, so a sheet saved earlier in the same folder is not
        // taken as a picture.
        var full = Path.GetFullPath(path);
        var files = Directory.GetFiles(folder, "*.png")
            .Where(f => Path.GetFullPath(f) != full)
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
        // Stops before anything is written. With no rows, the Max below would fail with a less
        // helpful message.
        if (files.Count == 0) throw new InvalidOperationException("No pictures in " + folder);

        var pictures = files.Select(f => (Name: Path.GetFileNameWithoutExtension(f), Bitmap: SKBitmap.Decode(f))).ToList();
        try
        {
            var rows = new List<List<(string Name, SKBitmap Bitmap)>>();
            // Groups keep the order in which their first file appears, so the sheet follows the
            // file names. A group of 10 gives a row of 8 and a row of 2.
            foreach (var group in pictures.GroupBy(p => Group(p.Name)))
                foreach (var chunk in group.Chunk(MaxColumns)) rows.Add(chunk.ToList());

            // Keeps the proportions at the fixed height: a 360x490 picture becomes 220 wide. The
            // cast avoids integer division.
            int CellWidth(SKBitmap b) => (int)Math.Round(b.Width * (double)CellHeight / b.Height);
            // Each cell brings the gap on its right, and the last Gap is the left margin. Two
            // cells of 220 need 2 * 230 + 10 = 470.
            var width = rows.Max(r => r.Sum(p => CellWidth(p.Bitmap) + Gap)) + Gap;
            var height = rows.Count * (CellHeight + LabelHeight + Gap) + Gap;
            using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
            var canvas = surface.Canvas;
            canvas.Clear(Sheet);
            using var typeface = SKTypeface.FromFile("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
            using var font = new SKFont(typeface, 14);
            using var label = new SKPaint { IsAntialias = true, Color = Text };
            using var page = new SKPaint { Color = Page };
            using var sampling = new SKPaint { IsAntialias = true };

            var y = Gap;
            foreach (var row in rows)
            {
                var x = Gap;
                foreach (var (name, bitmap) in row)
                {
                    var w = CellWidth(bitmap);
                    var cell = new SKRect(x, y, x + w, y + CellHeight);
                    // Opaque pictures go straight onto the sheet, as a page behind them would not
                    // be seen.
                    if (bitmap.AlphaType != SKAlphaType.Opaque && HasClearPixels(bitmap)) canvas.DrawRect(cell, page);
                    using var image = SKImage.FromBitmap(bitmap);
                    canvas.DrawImage(image, cell, new SKSamplingOptions(SKCubicResampler.Mitchell), sampling);
                    // The baseline sits 6 pixels above the bottom of the label band, leaving room
                    // for descenders.
                    canvas.DrawText(name, x + 2, y + CellHeight + LabelHeight - 6, SKTextAlign.Left, font, label);
                    x += w + Gap;
                }
                y += CellHeight + LabelHeight + Gap;
            }
            using var snapshot = surface.Snapshot();
            using var data = snapshot.Encode(SKEncodedImageFormat.Png, 100);
            var dir = Path.GetDirectoryName(full);
            if (dir is not null) Directory.CreateDirectory(dir);
            using var file = File.Create(full);
            data.SaveTo(file);
        }
        finally
        {
            foreach (var (_, bitmap) in pictures) bitmap.Dispose();
        }
    }

    /// <summary>The part of the name before its '_': "gene-1002_dark" is in group "gene-1002".</summary>
    private static string Group(string name)
    {
        // A name without '_' or starting with it forms its own group, while "close_1002" and
        // "close_watered" share "close".
        var mark = name.IndexOf('_');
        return mark > 0 ? name[..mark] : name;
    }

    /// <summary>
    /// Looks only at the top-left pixel, so a picture with an opaque corner gets no page even if it
    /// is clear further in.
    /// </summary>
    private static bool HasClearPixels(SKBitmap bitmap) => bitmap.GetPixel(0, 0).Alpha < 255;
}
