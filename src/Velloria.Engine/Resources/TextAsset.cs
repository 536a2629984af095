/*
 * Decodes the bytes as UTF-8 on the first read of Text, then reuses that string.
 */
using System.Text;

namespace Velloria.Engine.Resources;

/// <summary>A text resource (tables, pages, data files).</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    private string? _text;

    public string Name { get; } = name;

    public byte[] Bytes { get; } = bytes;

    public string Text => _text ??= DecodeUtf8(Bytes);

    private static string DecodeUtf8(byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes);
        // GetString keeps a leading byte order mark, so it is cut here.
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }
}
