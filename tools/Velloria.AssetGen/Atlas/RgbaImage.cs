using SkiaSharp;

namespace Velloria.AssetGen.Atlas;

/// <summary>
/// An unpremultiplied RGBA picture in memory (4 bytes a pixel, rows top to bottom). The atlas is
/// assembled in this form so colour values under transparent pixels can be set on purpose.
/// </summary>
internal sealed class RgbaImage
{
    public RgbaImage(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Copies a Skia bitmap (any alpha type) into straight RGBA.</summary>
    public static RgbaImage FromBitmap(SKBitmap bitmap)
    {
        var image = new RgbaImage(bitmap.Width, bitmap.Height);
        var info = new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            fixed (byte* p = image.Pixels)
            {
                using var pixmap = bitmap.PeekPixels();
                if (pixmap is null || !pixmap.ReadPixels(info, (IntPtr)p, info.RowBytes, 0, 0))
                    throw new InvalidOperationException("Could not read the bitmap's pixels.");
            }
        }
        return image;
    }

    /// <summary>A Skia bitmap (unpremultiplied) holding a copy of this picture.</summary>
    public SKBitmap ToBitmap()
    {
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var bitmap = new SKBitmap(info);
        unsafe
        {
            fixed (byte* p = Pixels)
            {
                Buffer.MemoryCopy(p, (void*)bitmap.GetPixels(), (long)bitmap.ByteCount, Pixels.Length);
            }
        }
        return bitmap;
    }

    /// <summary>Copies <paramref name="source"/> into this picture with its top left at (x, y), replacing what was there.</summary>
    public void Blit(RgbaImage source, int x, int y)
    {
        for (var row = 0; row < source.Height; row++)
            Buffer.BlockCopy(source.Pixels, row * source.Width * 4, Pixels, ((y + row) * Width + x) * 4, source.Width * 4);
    }

    /// <summary>Sets the colour of every pixel to white, keeping its alpha (icons, tinted by the widgets).</summary>
    public void MakeWhite()
    {
        for (var i = 0; i < Pixels.Length; i += 4)
            Pixels[i] = Pixels[i + 1] = Pixels[i + 2] = 255;
    }

    /// <summary>
    /// Gives fully transparent pixels the colour of their nearest visible neighbours, in growing rings
    /// (<paramref name="passes"/> pixels deep), keeping them transparent. Linear filtering then mixes a
    /// sprite's edge with its own colour instead of black, so edges do not darken.
    /// </summary>
    public void BleedColour(int passes)
    {
        var known = new bool[Width * Height];
        for (var i = 0; i < known.Length; i++) known[i] = Pixels[i * 4 + 3] > 0;
        var next = new List<(int Index, byte R, byte G, byte B)>();
        for (var pass = 0; pass < passes; pass++)
        {
            next.Clear();
            for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var i = y * Width + x;
                if (known[i]) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (var dy = -1; dy <= 1; dy++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    int nx = x + dx, ny = y + dy;
                    if ((dx == 0 && dy == 0) || nx < 0 || ny < 0 || nx >= Width || ny >= Height) continue;
                    var j = ny * Width + nx;
                    if (!known[j]) continue;
                    r += Pixels[j * 4]; g += Pixels[j * 4 + 1]; b += Pixels[j * 4 + 2]; n++;
                }
                if (n > 0) next.Add((i, (byte)((r + n / 2) / n), (byte)((g + n / 2) / n), (byte)((b + n / 2) / n)));
            }
            if (next.Count == 0) break;
            foreach (var (i, r, g, b) in next)
            {
                Pixels[i * 4] = r; Pixels[i * 4 + 1] = g; Pixels[i * 4 + 2] = b;
                known[i] = true;
            }
        }
    }

    /// <summary>This picture with <paramref name="margin"/> transparent pixels added on every side.</summary>
    public RgbaImage Expand(int margin)
    {
        var result = new RgbaImage(Width + 2 * margin, Height + 2 * margin);
        result.Blit(this, margin, margin);
        return result;
    }

    /// <summary>The rectangle (x, y, w, h) cut out of this picture.</summary>
    public RgbaImage Crop(int x, int y, int w, int h)
    {
        var result = new RgbaImage(w, h);
        for (var row = 0; row < h; row++)
            Buffer.BlockCopy(Pixels, ((y + row) * Width + x) * 4, result.Pixels, row * w * 4, w * 4);
        return result;
    }

    /// <summary>Writes the picture as a PNG file (straight alpha).</summary>
    public void SavePng(string path)
    {
        using var bitmap = ToBitmap();
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
