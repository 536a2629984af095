using System.Net;

namespace Velloria.Server.Transport;

/// <summary>
/// Reads one field of an application/x-www-form-urlencoded body in place: pairs split at '&amp;',
/// name and value at the first '=', both decoded ('+' as a space, %XX as a byte) the way
/// <see cref="WebUtility.UrlDecodeToBytes(byte[], int, int)"/> decodes them. Only the named field's
/// value is decoded; the other pairs are skipped without copying.
/// </summary>
internal static class UrlEncodedForm
{
    /// <summary>The decoded UTF-8 bytes of the last field <paramref name="name"/> (null when absent) and how often it appears.</summary>
    public static (byte[]? Value, int Count) Find(byte[] body, int length, ReadOnlySpan<byte> name)
    {
        byte[]? value = null;
        var count = 0;
        var start = 0;
        while (start <= length)
        {
            var end = Array.IndexOf(body, (byte)'&', start, length - start);
            if (end < 0)
                end = length;
            if (end > start)
            {
                var pair = body.AsSpan(start, end - start);
                var equals = pair.IndexOf((byte)'=');
                var keyLength = equals < 0 ? pair.Length : equals;
                if (NameIs(body, start, keyLength, name))
                {
                    count++;
                    value = equals < 0 ? [] : Decode(body, start + equals + 1, end - start - equals - 1);
                }
            }
            start = end + 1;
        }
        return (value, count);
    }

    private static bool NameIs(byte[] body, int start, int length, ReadOnlySpan<byte> name)
    {
        var key = body.AsSpan(start, length);
        if (key.IndexOfAny((byte)'%', (byte)'+') < 0)
            return key.SequenceEqual(name);
        return Decode(body, start, length).AsSpan().SequenceEqual(name);
    }

    private static byte[] Decode(byte[] body, int start, int length) =>
        body.AsSpan(start, length).IndexOfAny((byte)'%', (byte)'+') < 0
            ? body.AsSpan(start, length).ToArray()
            : WebUtility.UrlDecodeToBytes(body, start, length);
}
