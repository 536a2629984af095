using SkiaSharp;

namespace Velloria.AssetGen.Atlas;

/// <summary>
/// Coloured brand sprites: the "Velloria" wordmark in the splash's serif with its ivory-to-rose-gold
/// fill, for the login page and headers that carry the name. Uses the system DejaVu Serif, like the
/// splash generator.
/// </summary>
internal static class BrandPainter
{
    public const string SerifFont = "/usr/share/fonts/truetype/dejavu/DejaVuSerif.ttf";

    /// <summary>Font size of the wordmark in design units; the sprite is the text's bounds plus <see cref="Pad"/> on each side.</summary>
    public const float WordmarkFontSize = 44, Pad = 4;

    public static IReadOnlyList<SpriteImage> Paint(int scale) => new[] { Wordmark(scale) };

    private static SpriteImage Wordmark(int scale)
    {
        if (!File.Exists(SerifFont)) throw new FileNotFoundException($"The wordmark needs {SerifFont} (fonts-dejavu-core).");
        using var typeface = SKTypeface.FromFile(SerifFont);
        using var font = new SKFont(typeface, WordmarkFontSize) { Edging = SKFontEdging.Antialias, Subpixel = true };
        const string text = "Velloria";
        font.MeasureText(text, out var bounds);
        var w = MathF.Ceiling(bounds.Width + 2 * Pad);
        var h = MathF.Ceiling(bounds.Height + 2 * Pad + 3); // room below for the soft shadow
        var x = Pad - bounds.Left;
        var baseline = Pad - bounds.Top;
        var capTop = baseline + bounds.Top;
        using var bitmap = new SKBitmap(new SKImageInfo((int)(w * scale), (int)(h * scale), SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(scale);
            using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0x0C, 0x02, 0x0A, 0x50), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.6f) })
                canvas.DrawText(text, x, baseline + 1.6f, SKTextAlign.Left, font, shadow);
            using var fill = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, capTop), new SKPoint(0, baseline),
                    new[] { new SKColor(0xFF, 0xF6, 0xEE), new SKColor(0xF8, 0xDC, 0xCC), new SKColor(0xE2, 0xA6, 0x96) },
                    new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp),
            };
            canvas.DrawText(text, x, baseline, SKTextAlign.Left, font, fill);
        }
        return new SpriteImage("wordmark", RgbaImage.FromBitmap(bitmap));
    }
}
