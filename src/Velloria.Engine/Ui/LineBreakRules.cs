namespace Velloria.Engine.Ui;

/// <summary>
/// Where a line may end. Latin text breaks after spaces; Chinese and Japanese text may break between
/// any two characters, except that closing punctuation (，。！？、」）…) never starts a line and opening
/// punctuation (「（《“) never ends one; those stay with the character they belong to.
/// </summary>
public static class LineBreakRules
{
    // Characters that may not begin a line: closing brackets and quotes, stops, commas, the long dash's
    // and ellipsis's halves, iteration marks and small kana.
    private const string NoLineStart =
        "，。、；：？！）」』》〉】〕］｝〗〙〛”’…‥・·～ー々〻ゝゞヽヾぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ,.;:?!)]}%";

    // Characters that may not end a line: opening brackets and quotes.
    private const string NoLineEnd = "（「『《〈【〔［｛〖〘〚“‘([{";

    /// <summary>Whether a line may end before index <paramref name="k"/> of <paramref name="text"/> (0 &lt; k &lt; length).</summary>
    public static bool CanBreakBefore(string text, int k)
    {
        var before = text[k - 1];
        var after = text[k];
        if (after == ' ') return false;
        if (char.IsLowSurrogate(after)) return false;
        if (before == ' ') return true;
        var cjk = ApproximateTextMeasurer.IsCjk(before) || ApproximateTextMeasurer.IsCjk(after);
        if (!cjk) return false;
        return NoLineStart.IndexOf(after) < 0 && NoLineEnd.IndexOf(before) < 0;
    }
}
