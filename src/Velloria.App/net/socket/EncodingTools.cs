using System;
using System.Buffers.Binary;
using System.Text;

namespace Velloria.App.Net.NetCommand;

/// <summary>Byte-level encodings of the binary command protocol. Multi-byte integers are big-endian (most significant byte first).</summary>
public static class EncodingTools
{
    public static byte[] uintToBytes(uint value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, value);
        return bytes;
    }

    public static byte[] intToBytes(int value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(bytes, value);
        return bytes;
    }

    /// <summary>The low 16 bits of <paramref name="value"/>.</summary>
    public static byte[] shortToBytes(int value)
    {
        var bytes = new byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(bytes, unchecked((ushort)value));
        return bytes;
    }

    public static byte[] ushortToBytes(ushort value)
    {
        var bytes = new byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(bytes, value);
        return bytes;
    }

    /// <summary>The low 8 bits of <paramref name="value"/>.</summary>
    public static byte intToByte(int value) => unchecked((byte)value);

    public static uint bytesToUInt(byte[] src, int offset) => BinaryPrimitives.ReadUInt32BigEndian(src.AsSpan(offset, 4));

    public static int bytesToInt(byte[] src, int offset) => BinaryPrimitives.ReadInt32BigEndian(src.AsSpan(offset, 4));

    /// <summary>The two bytes at <paramref name="offset"/> as an unsigned number.</summary>
    public static ushort bytesToShort(byte[] src, int offset) => BinaryPrimitives.ReadUInt16BigEndian(src.AsSpan(offset, 2));

    /// <summary>The first <paramref name="length"/> bytes, or null when <paramref name="source"/> is shorter.</summary>
    public static byte[]? CopyBytes(byte[] source, int length) => CopyBytes(source, 0, length);

    /// <summary><paramref name="length"/> bytes from <paramref name="start"/>, or null when <paramref name="source"/> is shorter than that.</summary>
    public static byte[]? CopyBytes(byte[] source, int start, int length)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        if (source.Length < (long)start + length) return null;
        return source.AsSpan(start, length).ToArray();
    }

    /// <summary>
    /// The ASCII bytes of <paramref name="source"/>: all of them when <paramref name="destByteLength"/> is 0,
    /// otherwise exactly that many bytes, zero-filled, holding as many leading bytes of the text as fit.
    /// </summary>
    public static byte[] stringToBytes(string source, int destByteLength)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentOutOfRangeException.ThrowIfNegative(destByteLength);
        var bytes = Encoding.ASCII.GetBytes(source);
        if (destByteLength == 0) return bytes;
        var dest = new byte[destByteLength];
        bytes.AsSpan(0, Math.Min(bytes.Length, destByteLength)).CopyTo(dest);
        return dest;
    }

    /// <summary>
    /// The text of a fixed-length field: the bytes before the first zero byte, as UTF-8. A field that the
    /// text fills completely has no zero byte and gives the whole field.
    /// </summary>
    public static string bytesToString(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var end = Array.IndexOf(bytes, (byte)0);
        return Encoding.UTF8.GetString(bytes, 0, end < 0 ? bytes.Length : end);
    }

    /// <summary>The first <paramref name="length"/> bytes in upper-case hex, each without a leading zero (0x0A, 0xFF give "AFF").</summary>
    public static string outPut16Number(byte[] b, int length)
    {
        ArgumentNullException.ThrowIfNull(b);
        var text = new StringBuilder(length * 2);
        for (var i = 0; i < length; i++) text.Append(b[i].ToString("X", System.Globalization.CultureInfo.InvariantCulture));
        return text.ToString();
    }
}
