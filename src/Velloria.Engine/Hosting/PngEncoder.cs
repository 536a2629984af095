/*
 * Turns raw pixels into a complete PNG held in memory. Encode checks the size, then writes the
 * signature and the header, data and end chunks in the order the format requires. Each chunk goes
 * through WriteChunk, which frames it with its length and checksum. No state is kept between
 * calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Velloria.Engine.Hosting;

/// <summary>Writes 8-bit RGBA pixels (top row first) as a PNG file.</summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, CompressionLevel level = CompressionLevel.Fastest)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a positive size.");
        // Widened to long because an int product can wrap: 32768 x 32768 x 4 is 2^32, which would
        // become 0 and match an empty span.
        if (rgba.Length != (long)width * height * 4) throw new ArgumentException("The pixels do not match the size.", nameof(rgba));

        using var output = new MemoryStream();
        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        WriteChunk(output, "IHDR"u8, header);

        using (var compressed = new MemoryStream())
        {
            // Disposing this stream writes the last compressed bytes and checksum, so it must
            // close before the buffer is read; leaveOpen keeps that buffer usable.
            using (var z = new ZLibStream(compressed, level, leaveOpen: true))
            {
                var row = width * 4;
                var line = new byte[row + 1];
                for (var y = 0; y < height; y++)
                {
                    // Filter "up" per row: small differences compress far better than raw pixels.
                    line[0] = (byte)(y == 0 ? 0 : 2);
                    var current = rgba.Slice(y * row, row);
                    if (y == 0) current.CopyTo(line.AsSpan(1));
                    else
                    {
                        var above = rgba.Slice((y - 1) * row, row);
                        // Differences wrap modulo 256: 3 below 250 is stored as 9, and a reader
                        // gets 250 + 9 = 259, again 3.
                        for (var i = 0; i < row; i++) line[i + 1] = (byte)(current[i] - above[i]);
                    }
                    z.Write(line);
                }
            }
            // GetBuffer avoids a copy but can have unused space at its end, hence the cut to
            // Length.
            WriteChunk(output, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        }
        WriteChunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        // The checksum covers type and data, not the length.
        var hash = new Crc32();
        hash.Append(type);
        hash.Append(data);
        var crc = hash.GetCurrentHashAsUInt32();
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }
}
