using System.Buffers.Binary;

namespace Velloria.Engine.Resources;

/// <summary>A sound resource, kept encoded; the audio backend decodes it when it is played.</summary>
public sealed class AudioClip(string name, string format, byte[] encoded)
{
    private double? _length;

    public string Name { get; } = name;

    /// <summary>The file type, such as ".wav" or ".ogg".</summary>
    public string Format { get; } = format;

    public byte[] Encoded { get; } = encoded;

    /// <summary>The sound's length in seconds, read from a WAV header; 0 when it cannot be told.</summary>
    public double Length => _length ??= ReadWavLength(Encoded);

    private static double ReadWavLength(byte[] data)
    {
        // RIFF header (12 bytes), then chunks: id (4), size (4, little-endian), body (padded to even).
        if (data.Length < 12 || data[0] != 'R' || data[1] != 'I' || data[2] != 'F' || data[3] != 'F' || data[8] != 'W' || data[9] != 'A') return 0;
        var byteRate = 0;
        for (var at = 12; at + 8 <= data.Length;)
        {
            var size = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(at + 4));
            if (size < 0) return 0;
            if (data[at] == 'f' && data[at + 1] == 'm' && data[at + 2] == 't' && at + 20 <= data.Length)
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(at + 16));
            else if (data[at] == 'd' && data[at + 1] == 'a' && data[at + 2] == 't' && data[at + 3] == 'a')
                return byteRate > 0 ? (double)Math.Min(size, data.Length - at - 8) / byteRate : 0;
            at += 8 + size + (size & 1);
        }
        return 0;
    }
}
