using SkiaSharp;

namespace Velloria.AssetGen.Atlas;

/// <summary>
/// Draws atlas sprites the way the UI does (stretched or nine-sliced, multiplied by a tint) on a
/// canvas measured in design units. The preview sheet uses it, so it shows the atlas as screens will.
/// </summary>
internal sealed class AtlasCanvas(SKCanvas canvas, SKImage atlas, AtlasLayout layout, int atlasScale)
{
    private readonly Dictionary<string, PackedSprite> _sprites = layout.Sprites.ToDictionary(s => s.Name, StringComparer.Ordinal);
    private static readonly SKSamplingOptions Sampling = new(SKFilterMode.Linear, SKMipmapMode.None);

    public SKCanvas Canvas => canvas;

    public IEnumerable<string> Names => _sprites.Keys;

    public SKSize DesignSize(string name)
    {
        var s = Get(name);
        return new SKSize(s.W / (float)atlasScale, s.H / (float)atlasScale);
    }

    /// <summary>Draws the sprite over the rectangle (design units, top left and size); nine-sliced when it has borders.</summary>
    public void Sprite(string name, float x, float y, float w, float h, SKColor? tint = null)
    {
        var s = Get(name);
        using var paint = new SKPaint { IsAntialias = false };
        if (tint is { } t && t != SKColors.White)
            paint.ColorFilter = SKColorFilter.CreateBlendMode(t, SKBlendMode.Modulate);

        var sp = s.Sprite;
        if (!sp.IsSliced)
        {
            canvas.DrawImage(atlas, SKRect.Create(s.X, s.Y, s.W, s.H), SKRect.Create(x, y, w, h), Sampling, paint);
            return;
        }

        // Border sizes on screen: atlas pixels back to design units, shrunk together when the
        // rectangle is smaller than the two borders.
        float l = sp.Left / (float)atlasScale, r = sp.Right / (float)atlasScale;
        float t0 = sp.Top / (float)atlasScale, b = sp.Bottom / (float)atlasScale;
        var fx = l + r > w ? w / (l + r) : 1f;
        var fy = t0 + b > h ? h / (t0 + b) : 1f;
        l *= fx; r *= fx; t0 *= fy; b *= fy;

        float[] sx = { s.X, s.X + sp.Left, s.X + s.W - sp.Right, s.X + s.W };
        float[] sy = { s.Y, s.Y + sp.Top, s.Y + s.H - sp.Bottom, s.Y + s.H };
        float[] dx = { x, x + l, x + w - r, x + w };
        float[] dy = { y, y + t0, y + h - b, y + h };
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            var src = new SKRect(sx[col], sy[row], sx[col + 1], sy[row + 1]);
            var dst = new SKRect(dx[col], dy[row], dx[col + 1], dy[row + 1]);
            if (src.Width <= 0 || src.Height <= 0 || dst.Width <= 0 || dst.Height <= 0) continue;
            canvas.DrawImage(atlas, src, dst, Sampling, paint);
        }
    }

    /// <summary>Draws the sprite at its own design size, centred on (cx, cy), optionally scaled.</summary>
    public void SpriteAt(string name, float cx, float cy, SKColor? tint = null, float size = 0)
    {
        var d = DesignSize(name);
        var w = size > 0 ? size : d.Width;
        var h = size > 0 ? size * d.Height / d.Width : d.Height;
        Sprite(name, cx - w / 2, cy - h / 2, w, h, tint);
    }

    private PackedSprite Get(string name) =>
        _sprites.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"The atlas has no sprite '{name}'.");
}
