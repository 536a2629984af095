using System;
using System.Text;

namespace Velloria.App.Net.NetCommand;

/// <summary>Byte copies and fills as the C library's memcpy and memset do them, written in managed code.</summary>
public static class Win32
{
    /// <summary>Copies the first <paramref name="count"/> bytes of <paramref name="src"/> to the start of <paramref name="dest"/>.</summary>
    public static void memcopy(byte[] dest, byte[] src, int count)
    {
        ArgumentNullException.ThrowIfNull(dest);
        ArgumentNullException.ThrowIfNull(src);
        src.AsSpan(0, count).CopyTo(dest);
    }

    /// <summary>Copies the first <paramref name="count"/> bytes of the text's UTF-8 form to the start of <paramref name="dest"/>.</summary>
    public static void memcopy(byte[] dest, string src, int count)
    {
        ArgumentNullException.ThrowIfNull(src);
        memcopy(dest, Encoding.UTF8.GetBytes(src), count);
    }

    /// <summary>Sets the first <paramref name="count"/> bytes of <paramref name="dest"/> to <paramref name="value"/>.</summary>
    public static void memset(byte[] dest, byte value, int count)
    {
        ArgumentNullException.ThrowIfNull(dest);
        dest.AsSpan(0, count).Fill(value);
    }
}
