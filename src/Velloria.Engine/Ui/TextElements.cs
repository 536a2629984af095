using System.Globalization;

namespace Velloria.Engine.Ui;

/// <summary>
/// Boundaries of text elements (what a person sees as one character: a letter with its accents, an
/// emoji made of a surrogate pair or of several code points), for moving a caret and deleting. Indexes
/// are UTF-16 positions; a boundary never falls inside a surrogate pair.
/// </summary>
public static class TextElements
{
    /// <summary>The boundary after the element that starts at or contains <paramref name="index"/>; the length at the end.</summary>
    public static int Next(string text, int index)
    {
        if (index >= text.Length) return text.Length;
        var at = Snap(text, index);
        if (at > index) return at;
        return at + StringInfo.GetNextTextElementLength(text, at);
    }

    /// <summary>The boundary before <paramref name="index"/>; 0 at the start.</summary>
    public static int Previous(string text, int index)
    {
        if (index <= 0) return 0;
        index = Math.Min(index, text.Length);
        var at = 0;
        while (at < text.Length)
        {
            var next = at + StringInfo.GetNextTextElementLength(text, at);
            if (next >= index) return at;
            at = next;
        }
        return at;
    }

    /// <summary>The nearest boundary at or after <paramref name="index"/> (an index inside an element moves to its end).</summary>
    public static int Snap(string text, int index)
    {
        if (index <= 0) return 0;
        if (index >= text.Length) return text.Length;
        var at = 0;
        while (at < index) at += StringInfo.GetNextTextElementLength(text, at);
        return Math.Min(at, text.Length);
    }

    /// <summary>The longest start of <paramref name="text"/> that is at most <paramref name="units"/> UTF-16 units and ends on a boundary.</summary>
    public static int FitLength(string text, int units)
    {
        if (units >= text.Length) return text.Length;
        var at = 0;
        while (at < text.Length)
        {
            var next = at + StringInfo.GetNextTextElementLength(text, at);
            if (next > units) break;
            at = next;
        }
        return at;
    }

    /// <summary>The start of the word before <paramref name="index"/> (spaces before it skipped); 0 at the start.</summary>
    public static int PreviousWord(string text, int index)
    {
        var at = Math.Min(index, text.Length);
        while (at > 0 && char.IsWhiteSpace(text[at - 1])) at = Previous(text, at);
        while (at > 0 && !char.IsWhiteSpace(text[at - 1])) at = Previous(text, at);
        return at;
    }

    /// <summary>The end of the word at or after <paramref name="index"/> (spaces before it skipped); the length at the end.</summary>
    public static int NextWord(string text, int index)
    {
        var at = Math.Max(0, index);
        while (at < text.Length && char.IsWhiteSpace(text[at])) at = Next(text, at);
        while (at < text.Length && !char.IsWhiteSpace(text[at])) at = Next(text, at);
        return at;
    }
}
