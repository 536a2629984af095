namespace Velloria.Engine.Ui;

/// <summary>
/// Measures with fixed advances, so headless layout behaves like the real fonts: Latin and other
/// narrow characters 0.55 × the size, CJK (and full-width) characters 1 × the size.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public const float NarrowAdvance = 0.55f;
    public const float WideAdvance = 1f;

    public static readonly ApproximateTextMeasurer Instance = new();

    public float Measure(ReadOnlySpan<char> text, float fontSize, FontStyle style)
    {
        var units = 0f;
        foreach (var ch in text)
        {
            if (char.IsLowSurrogate(ch)) continue;
            units += IsCjk(ch) ? WideAdvance : NarrowAdvance;
        }
        return units * fontSize;
    }

    /// <summary>True for characters of Chinese, Japanese and Korean scripts and full-width forms (lines may break between them).</summary>
    public static bool IsCjk(char c) =>
        c is >= '\u1100' and <= '\u11FF'
            or >= '\u2E80' and <= '\u9FFF'
            or >= '\uA960' and <= '\uA97F'
            or >= '\uAC00' and <= '\uD7AF'
            or >= '\uF900' and <= '\uFAFF'
            or >= '\uFE30' and <= '\uFE4F'
            or >= '\uFF00' and <= '\uFF60'
            or >= '\uFFE0' and <= '\uFFE6';
}
