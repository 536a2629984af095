using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;

namespace Velloria.Engine.OpenCv;

/// <summary>
/// Marks a PNG with its print resolution (the pHYs chunk), so that a printer or viewer sizes it
/// right: an existing mark is replaced, otherwise one is put straight after the header.
/// </summary>
public static class PngDensity
{

    /// <summary>The PNG <paramref name="png"/> marked as <paramref name="dpi"/> dots per inch.</summary>
    public static byte[] WithDpi(byte[] png, int dpi)
    {
        if (png.Length < 33 || png[1] != (byte)'P' || Encoding.ASCII.GetString(png, 12, 4) != "IHDR")
            throw new ArgumentException("Not a PNG picture", nameof(png));
        var perMetre = (uint)Math.Round(dpi / 0.0254);
        var chunk = new byte[21];
        BinaryPrimitives.WriteUInt32BigEndian(chunk, 9);
        Encoding.ASCII.GetBytes("pHYs", chunk.AsSpan(4));
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8), perMetre);
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(12), perMetre);
        chunk[16] = 1; // the unit is the metre
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(17), Crc32.HashToUInt32(chunk.AsSpan(4, 13)));

        using var output = new MemoryStream(png.Length + chunk.Length);
        output.Write(png, 0, 8);
        var at = 8;
        var written = false;
        while (at + 12 <= png.Length)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            var type = Encoding.ASCII.GetString(png, at + 4, 4);
            var size = length + 12;
            if (type != "pHYs") output.Write(png, at, size);
            if (type == "IHDR" && !written)
            {
                output.Write(chunk);
                written = true;
            }
            at += size;
        }
        return output.ToArray();
    }

    /// <summary>The resolution a PNG is marked with, dots per inch; null when it carries no mark in metres.</summary>
    public static double? ReadDpi(byte[] png)
    {
        var at = 8;
        while (at + 12 <= png.Length)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            if (Encoding.ASCII.GetString(png, at + 4, 4) == "pHYs" && length == 9 && png[at + 16] == 1)
                return BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8)) * 0.0254;
            at += length + 12;
        }
        return null;
    }
}
