using System.Buffers.Binary;

namespace Velloria.Engine.Resources;

/// <summary>
/// A picture resource, kept encoded (PNG). The drawing backend decodes and uploads it the first
/// time it is drawn; its size is read from the PNG header.
/// </summary>
public sealed class TextureAsset
{
    public TextureAsset(string name, byte[] encoded)
    {
        Name = name;
        Encoded = encoded;
        (Width, Height) = ReadPngSize(encoded);
    }

    public string Name { get; }

    public byte[] Encoded { get; }

    public int Width { get; }

    public int Height { get; }

    private static (int, int) ReadPngSize(byte[] data)
    {
        // Signature (8 bytes), then the IHDR chunk: length (4), type (4), width (4), height (4).
        if (data.Length < 24 || data[0] != 0x89 || data[1] != (byte)'P' || data[12] != (byte)'I' || data[13] != (byte)'H')
            return (0, 0);
        return (BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(20)));
    }
}
