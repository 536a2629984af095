using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;

namespace Velloria.App.Util;

/// <summary>
/// Text operations. Width: a character below code 128 counts 1, any other 2, a newline 0; in the
/// line-breaking operations a newline starts a new line.
/// </summary>
public static partial class GameTool
{
    /// <summary>Absent or empty.</summary>
    public static bool IsEmpty(string? text) => string.IsNullOrEmpty(text);

    /// <summary>A character below code 128.</summary>
    public static bool IsAsc(char c) => c < 128;

    /// <summary>Space, exclamation mark, double quote, apostrophe, comma or full stop: a line may end after it.</summary>
    public static bool IsBlankDot(char c) => c is ' ' or '!' or '"' or '\'' or ',' or '.';

    /// <summary>
    /// The longest start of <paramref name="tx"/> whose width stays within <paramref name="len"/> (newlines
    /// always kept); the whole text when <paramref name="len"/> is negative or at least twice its length.
    /// </summary>
    public static string ValidLen(string tx, int len)
    {
        ArgumentNullException.ThrowIfNull(tx);
        if (len < 0 || len >= tx.Length * 2) return tx;
        var width = 0;
        var end = 0;
        for (; end < tx.Length; end++)
        {
            var w = Width(tx[end]);
            if (width + w > len) break;
            width += w;
        }

        return tx[..end];
    }

    /// <summary>
    /// Breaks <paramref name="tx"/> into lines of at most <paramref name="len"/> in width. A line breaks
    /// before the character that would overflow it, except that a space or punctuation mark after a
    /// normal character stays at the end of the line and the break follows it. The whole text when
    /// <paramref name="len"/> is negative or at least twice its length; the empty text when it is below 2.
    /// </summary>
    public static string BreakLine(string tx, int len)
    {
        ArgumentNullException.ThrowIfNull(tx);
        if (len < 0 || len >= tx.Length * 2) return tx;
        if (len < 2) return string.Empty;
        var text = new StringBuilder(tx.Length + (tx.Length / Math.Max(1, len / 2)) + 1);
        var width = 0;
        for (var i = 0; i < tx.Length; i++)
        {
            var c = tx[i];
            if (c == '\n')
            {
                text.Append(c);
                width = 0;
                continue;
            }

            var w = Width(c);
            if (width + w > len)
            {
                var previousIsBlankDot = i > 0 && IsBlankDot(tx[i - 1]);
                if (previousIsBlankDot || !IsBlankDot(c)) text.Append('\n').Append(c);
                else text.Append(c).Append('\n');
                width = w;
                continue;
            }

            text.Append(c);
            width += w;
        }

        return text.ToString();
    }

    /// <summary>
    /// The lines of <see cref="BreakLine"/>: the text alone when <paramref name="len"/> is negative or at
    /// least twice its length, one empty line when it is below 2.
    /// </summary>
    public static string[] BreakLines(string tx, int len)
    {
        ArgumentNullException.ThrowIfNull(tx);
        if (len < 0 || len >= tx.Length * 2) return [tx];
        if (len < 2) return [string.Empty];
        return BreakLine(tx, len).Split('\n');
    }

    /// <summary>
    /// Breaks <paramref name="tx"/> between words: every space becomes a word end, and a new line starts
    /// before a word that would make the line longer than <paramref name="len"/> characters. Each word is
    /// followed by one space. A text of fewer than two words is broken by width (<see cref="BreakLine"/>).
    /// </summary>
    public static string BreakLineDe(string tx, int len)
    {
        ArgumentNullException.ThrowIfNull(tx);
        var words = SplitWords(tx, out var joined);
        if (words.Length < 2) return BreakLine(joined, len);
        var text = new StringBuilder(tx.Length * 2);
        var lineLength = 0;
        foreach (var word in words)
        {
            // A first word longer than the line goes on the first line, not after an empty one.
            if (lineLength > 0 && word.Length + lineLength > len)
            {
                text.Append('\n');
                lineLength = 0;
            }

            text.Append(word).Append(' ');
            lineLength += word.Length + 1;
        }

        return text.ToString();
    }

    /// <summary>The lines of a word break: words joined by single spaces, no line longer than <paramref name="len"/> characters unless one word is.</summary>
    public static string[] BreakLinesDe(string tx, int len)
    {
        ArgumentNullException.ThrowIfNull(tx);
        var words = SplitWords(tx, out _);
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (var word in words)
        {
            var grown = line.Length + (line.Length > 0 ? 1 : 0) + word.Length;
            if (line.Length > 0 && grown > len)
            {
                lines.Add(line.ToString());
                line.Clear();
            }

            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }

        if (line.Length > 0) lines.Add(line.ToString());
        return lines.ToArray();
    }

    /// <summary>The text with every line end written as "\n"; absent stays absent.</summary>
    public static string? BreakLinesWithN(string? tx) =>
        tx is null ? null : string.Join("\n", tx.Split(["\r\n", "\n", "\r"], StringSplitOptions.None));

    /// <summary>The texts, one a line.</summary>
    public static string Concat(params string[] texts) => string.Join("\n", texts);

    /// <summary>The local date and time in the default form of the current culture.</summary>
    public static string Datetime() => DateTime.Now.ToString(CultureInfo.CurrentCulture);

    private static int Width(char c) => c == '\n' ? 0 : IsAsc(c) ? 1 : 2;

    private static string[] SplitWords(string tx, out string joined)
    {
        joined = tx.Replace(" \n", "\n", StringComparison.Ordinal).Replace("\n ", "\n", StringComparison.Ordinal).Replace(' ', '\n');
        return joined.Split('\n');
    }
}
