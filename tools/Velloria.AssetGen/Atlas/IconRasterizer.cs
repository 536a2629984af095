/*
 * Turns each SVG of a folder into one square sprite of GridUnits times the scale. Load checks the
 * folder and sorts the files, then Rasterise handles them one at a time; a missing folder, no
 * icons, an unreadable file or a wrong size stops the run with an exception.
 */
using SkiaSharp;
using Svg.Skia;

namespace Velloria.AssetGen.Atlas;

/// <summary>
/// Rasterises the hand-drawn icon sources (<c>assets/Source/Icons/*.svg</c>, 24-unit grid) into white
/// sprites named <c>icon_&lt;file name&gt;</c>, at the atlas scale.
/// </summary>
internal static class IconRasterizer
{
    /// <summary>Size of the icon grid in design units.</summary>
    public const int GridUnits = 24;

    public static IReadOnlyList<SpriteImage> Load(string folder, int scale)
    {
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"No icon folder at {folder}.");
        var files = Directory.GetFiles(folder, "*.svg").OrderBy(f => f, StringComparer.Ordinal).ToList();
        if (files.Count == 0) throw new FileNotFoundException($"No .svg files in {folder}.");
        return files.Select(f => Rasterise(f, scale)).ToList();
    }

    private static SpriteImage Rasterise(string file, int scale)
    {
        // Lower-casing can make two files equal, such as Home.svg and home.svg; AtlasPacker.Pack
        // then rejects the duplicate name.
        var name = "icon_" + Path.GetFileNameWithoutExtension(file).ToLowerInvariant();
        using var svg = new SKSvg();
        var picture = svg.Load(file) ?? throw new InvalidDataException($"{file} is not a readable SVG.");
        // The drawing is scaled by the atlas scale alone, never fitted, so another size would be
        // cut off or leave space. The tolerance of 0.01 absorbs float rounding.
        var bounds = picture.CullRect;
        if (Math.Abs(bounds.Width - GridUnits) > 0.01f || Math.Abs(bounds.Height - GridUnits) > 0.01f)
            throw new InvalidDataException($"{file}: icons are drawn on a {GridUnits}x{GridUnits} view box, this one is {bounds.Width}x{bounds.Height}.");

        var size = GridUnits * scale;
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(scale);
            canvas.DrawPicture(picture);
        }
        var image = RgbaImage.FromBitmap(bitmap);
        image.MakeWhite();
        return new SpriteImage(name, image);
    }
}
