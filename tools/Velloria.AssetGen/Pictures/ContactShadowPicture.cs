using SkiaSharp;

namespace Velloria.AssetGen.Pictures;

/// <summary>
/// The soft shadow a rose casts on the AR card where it stands: white, its opacity falling from the
/// middle to nothing at the rim (a smooth bell, so no ring shows), to be tinted dark by its material.
/// </summary>
internal static class ContactShadowPicture
{
    public const int Size = 128;

    public static void Generate(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var surface = SKSurface.Create(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        // The opacity of a bell curve, sampled along the radius.
        const int stops = 12;
        var colours = new SKColor[stops];
        var positions = new float[stops];
        for (var i = 0; i < stops; i++)
        {
            var r = i / (stops - 1f);
            var alpha = MathF.Exp(-4.5f * r * r) * (1 - r * r);
            colours[i] = new SKColor(255, 255, 255, (byte)MathF.Round(255 * alpha));
            positions[i] = r;
        }
        using var shader = SKShader.CreateRadialGradient(new SKPoint(Size / 2f, Size / 2f), Size / 2f, colours, positions, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader, IsAntialias = true };
        c.DrawRect(new SKRect(0, 0, Size, Size), paint);
        ShopPictures.Write(path, surface.Snapshot());
        Console.WriteLine($"wrote {path} ({Size}x{Size})");
    }
}
