using System.Buffers.Binary;

namespace Velloria.Engine.Resources;

/// <summary>
/// A picture resource, kept encoded (PNG). The drawing backend decodes and uploads it the first
/// time it is drawn; its size is read from the PNG header. A live picture (<see cref="CreateLive"/>)
/// holds raw pixels instead, which its owner rewrites in place (a camera's picture, every frame):
/// after each change <see cref="MarkChanged"/> tells the backend to upload them again.
/// </summary>
public sealed class TextureAsset
{
    public TextureAsset(string name, byte[] encoded)
    {
        Name = name;
        Encoded = encoded;
        (Width, Height) = ReadPngSize(encoded);
    }

    private TextureAsset(string name, int width, int height)
    {
        Name = name;
        Encoded = [];
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>A live picture of this size, all pixels clear (transparent black).</summary>
    public static TextureAsset CreateLive(string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        return new TextureAsset(name, width, height);
    }

    public string Name { get; }

    /// <summary>The PNG bytes; empty for a live picture.</summary>
    public byte[] Encoded { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>A live picture's pixels, 8-bit RGBA, top row first; null for an encoded picture.</summary>
    public byte[]? Pixels { get; }

    /// <summary>Whether this is a live picture.</summary>
    public bool IsLive => Pixels is not null;

    /// <summary>Goes up with every <see cref="MarkChanged"/>.</summary>
    public int Version { get; private set; }

    /// <summary>Says that <see cref="Pixels"/> were rewritten, so the backend uploads them again.</summary>
    public void MarkChanged() => Version++;

    private static (int, int) ReadPngSize(byte[] data)
    {
        // Signature (8 bytes), then the IHDR chunk: length (4), type (4), width (4), height (4).
        if (data.Length < 24 || data[0] != 0x89 || data[1] != (byte)'P' || data[12] != (byte)'I' || data[13] != (byte)'H')
            return (0, 0);
        return (BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(20)));
    }
}
