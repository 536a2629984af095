using System;
using System.Security.Cryptography;

namespace Velloria.App.Util;

/// <summary>
/// Self-keyed XOR scrambling: the scrambled form is the header 0x00, 0xFF, the MD5 digest of the plain
/// bytes as the first key, then the plain bytes XOR-ed block by block (16 bytes) with a chain of keys,
/// each the MD5 digest of the one before.
/// </summary>
public static partial class GameHelper
{
    /// <summary>Length of the scramble header.</summary>
    public const int HEADER_SIZE = 2;

    /// <summary>The scramble header.</summary>
    public static readonly byte[] HEADER_BYTE = [0x00, 0xFF];

    /// <summary>The scrambled form of the bytes: 18 bytes longer than they are.</summary>
    public static byte[] Encrypt(byte[] bytValue)
    {
        ArgumentNullException.ThrowIfNull(bytValue);
        var output = new byte[HEADER_SIZE + MD5_SIZE + bytValue.Length];
        output[0] = HEADER_BYTE[0];
        output[1] = HEADER_BYTE[1];
        var key = MD5.HashData(bytValue);
        key.CopyTo(output, HEADER_SIZE);
        XorChain(bytValue, output.AsSpan(HEADER_SIZE + MD5_SIZE), key);
        return output;
    }

    /// <summary>
    /// The plain bytes of a scrambled form. Bytes that do not start with the header, or are too short
    /// to hold the header and the first key, are not a scrambled form: that very array is returned.
    /// The stored first key is used as it stands; it is not checked against the result.
    /// </summary>
    public static byte[] Decrypt(byte[] bytValue)
    {
        ArgumentNullException.ThrowIfNull(bytValue);
        if (bytValue.Length < HEADER_SIZE + MD5_SIZE || bytValue[0] != HEADER_BYTE[0] || bytValue[1] != HEADER_BYTE[1])
            return bytValue;
        var key = bytValue.AsSpan(HEADER_SIZE, MD5_SIZE).ToArray();
        var output = new byte[bytValue.Length - HEADER_SIZE - MD5_SIZE];
        XorChain(bytValue.AsSpan(HEADER_SIZE + MD5_SIZE), output, key);
        return output;
    }

    /// <summary>dest[i] = source[i] XOR key-chain byte; <paramref name="key"/> is the first key and is advanced in place.</summary>
    private static void XorChain(ReadOnlySpan<byte> source, Span<byte> dest, byte[] key)
    {
        for (var start = 0; start < source.Length; start += MD5_SIZE)
        {
            if (start > 0) MD5.HashData(key, key);
            var end = Math.Min(start + MD5_SIZE, source.Length);
            for (var i = start; i < end; i++) dest[i] = (byte)(source[i] ^ key[i - start]);
        }
    }
}
