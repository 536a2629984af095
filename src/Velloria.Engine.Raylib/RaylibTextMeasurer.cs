using System.Text;
using Velloria.Engine.Ui;

namespace Velloria.Engine.Raylib;

/// <summary>
/// Measures text with the real fonts' advances (the faces <see cref="FontSet"/> picks per character),
/// so labels wrap in the window exactly where the drawn text needs them to.
/// </summary>
public sealed class RaylibTextMeasurer(FontSet fonts) : ITextMeasurer
{
    public FontSet Fonts { get; } = fonts;

    public float Measure(ReadOnlySpan<char> text, float fontSize, FontStyle style)
    {
        var ems = 0f;
        while (!text.IsEmpty)
        {
            Rune.DecodeFromUtf16(text, out var rune, out var used);
            text = text[used..];
            ems += Fonts.Advance(rune.Value, style);
        }
        return ems * fontSize;
    }
}
