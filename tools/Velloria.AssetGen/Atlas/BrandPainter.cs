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

    /// <summary>Wordmark size in design units (the text is 38 units high from baseline to cap).</summary>
    public const float WordmarkWidth = 184, WordmarkHeight = 56, WordmarkFontSize = 46;

    public static IReadOnlyList<SpriteImage> Paint(int scale) => new[] { Wordmark(scale) };

    private static SpriteImage Wordmark(int scale)
    {
        if (!File.Exists(SerifFont)) throw new FileNotFoundException($"The wordmark needs {SerifFont} (fonts-dejavu-core).");
        int pw = (int)(WordmarkWidth * scale), ph = (int)(WordmarkHeight * scale);
        using var bitmap = new SKBitmap(new SKImageInfo(pw, ph, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(scale);
            using var typeface = SKTypeface.FromFile(SerifFont);
            using var font = new SKFont(typeface, WordmarkFontSize) { Edging = SKFontEdging.Antialias, Subpixel = true };
            const string text = "Velloria";
            var width = font.MeasureText(text);
            var x = (WordmarkWidth - width) / 2;
            const float baseline = 43;
            const float capTop = baseline - 34;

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
