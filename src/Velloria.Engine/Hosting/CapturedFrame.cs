namespace Velloria.Engine.Hosting;

/// <summary>The pixels of a drawn picture: 8-bit RGBA, top row first, <see cref="Width"/> × 4 bytes a row.</summary>
public sealed class CapturedFrame
{
    public CapturedFrame(int width, int height, byte[] rgba, long frameCount)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException("The pixels do not match the size.", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
        FrameCount = frameCount;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    /// <summary>The engine frame it was drawn in.</summary>
    public long FrameCount { get; }

    /// <summary>The pixel at (x, y), y counted from the top.</summary>
    public Color At(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new Color(Rgba[i] / 255f, Rgba[i + 1] / 255f, Rgba[i + 2] / 255f, Rgba[i + 3] / 255f);
    }

    /// <summary>The picture as a PNG file's bytes.</summary>
    public byte[] EncodePng() => PngEncoder.Encode(Width, Height, Rgba);

    /// <summary>
    /// The picture as a PNG file's bytes with every pixel made fully opaque, as the screen shows it
    /// (what is drawn may leave the alpha channel below 1 where it blends).
    /// </summary>
    public byte[] EncodeOpaquePng()
    {
        for (var i = 3; i < Rgba.Length; i += 4) Rgba[i] = 255;
        return EncodePng();
    }
}
