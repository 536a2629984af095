namespace Velloria.Engine.Ui;

/// <summary>Measures how wide a run of text is drawn.</summary>
public interface ITextMeasurer
{
    /// <summary>The advance width of <paramref name="text"/> at <paramref name="fontSize"/> (same units as the size).</summary>
    float Measure(ReadOnlySpan<char> text, float fontSize, FontStyle style);
}
