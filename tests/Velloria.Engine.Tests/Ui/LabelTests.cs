/*
 * Checks how UiLabel turns text into lines: where it breaks them, what each overflow mode does
 * with text that is too large, where alignment puts the lines and when a layout is redone. The
 * first two tests read bare labels made by Label, with no scene; the last needs a UiScene to step
 * frames and to swap the measurer.
 */
using System.Numerics;
using Velloria.Engine.Ui;

namespace Velloria.Engine.Tests.Ui;

/// <summary>Layout with the approximate measurer: Latin 0.55 × size (11 units at size 20), CJK 1 × size.</summary>
public class LabelTests
{
    /// <summary>
    /// The var pattern matches any value and only names the new component inside the expression.
    /// The default width of 110 holds exactly ten Latin characters at the size 20 that Set applies.
    /// </summary>
    private static UiLabel Label(string text, TextOverflow overflow = TextOverflow.Wrap, float width = 110, float height = 200) =>
        new GameObject("Label").AddComponent<UiLabel>() is var l
            ? Set(l, text, overflow, width, height)
            : throw new InvalidOperationException();

    private static UiLabel Set(UiLabel l, string text, TextOverflow overflow, float width, float height)
    {
        l.Text = text;
        l.FontSize = 20;
        l.Overflow = overflow;
        l.Size = new Vector2(width, height);
        return l;
    }

    private static string[] Texts(UiLabel l) => l.Lines.Select(x => x.Text).ToArray();

    /// <summary>
    /// At 110 wide, "hello world" is 11 characters or 121 units, so it breaks, while "world foo"
    /// takes 99. Five CJK characters take 100 and a sixth would make 120; "ab", a space and three
    /// of them take 93.
    /// </summary>
    [Theory]
    [InlineData("hello world foo", new[] { "hello", "world foo" })]
    [InlineData("hello   world", new[] { "hello", "world" })]          // spaces at a break vanish
    [InlineData("a\nb\n\nc d", new[] { "a", "b", "", "c d" })]         // explicit breaks, an empty line kept
    [InlineData("abcdefghijklmno", new[] { "abcdefghij", "klmno" })]   // a word wider than the line is cut
    [InlineData("你好世界你好世界", new[] { "你好世界你", "好世界" })]      // anywhere between CJK characters
    [InlineData("ab 你好世界你好", new[] { "ab 你好世", "界你好" })]
    [InlineData("", new string[0])]
    public void Wrap_breaks_at_spaces_between_cjk_characters_and_at_newlines(string text, string[] expected)
    {
        var label = Label(text);
        var lines = Texts(label);
        Assert.Equal(expected, lines);
        Assert.All(label.Lines, l => Assert.True(l.Width <= 110.01f, $"'{l.Text}' is {l.Width} wide"));
        Assert.Equal(20f, label.FinalFontSize);
    }

    [Fact]
    public void Shrink_lowers_the_size_until_the_lines_fit_clip_and_overflow_keep_it()
    {
        const string text = "hello world foo bar";
        var shrink = Label(text, TextOverflow.Shrink, 110, 30);
        // At 14 the text needs two lines 30.8 high; at 13 "hello world foo" (107.25) and "bar" fit in 28.6.
        Assert.Equal(13f, shrink.FinalFontSize);
        Assert.Equal(["hello world foo", "bar"], Texts(shrink));
        Assert.Equal(15 * 0.55f * 13, shrink.Lines[0].Width, 3);
        Assert.True(shrink.TextHeight <= 30);

        Assert.Equal(20f, Label("short", TextOverflow.Shrink, 110, 30).FinalFontSize); // fits already
        Assert.Equal(UiLabel.MinShrinkSize, Label(string.Concat(Enumerable.Repeat("word ", 200)), TextOverflow.Shrink, 50, 10).FinalFontSize);

        // Clip keeps size 20 and drops the lines beyond the height: one line is 20 high, two would
        // be 44, over the 30 available.
        var clip = Label(text, TextOverflow.Clip, 110, 30);
        Assert.Equal(20f, clip.FinalFontSize);
        Assert.Equal(["hello"], Texts(clip));

        var overflow = Label(text, TextOverflow.Overflow, 110, 30);
        Assert.Equal(20f, overflow.FinalFontSize);
        Assert.Equal([text], Texts(overflow));
        Assert.Equal(19 * 11f, overflow.Lines[0].Width, 3);
    }

    [Fact]
    public void Lines_are_placed_by_alignment_and_laid_out_again_only_after_a_change()
    {
        using var s = new UiScene();
        var label = s.Add<UiLabel>("Title", Vector2.Zero, new Vector2(110, 100));
        label.Text = "hello world";
        label.FontSize = 20;
        label.Align = TextAlign.Right;
        label.VAlign = TextVAlign.Bottom;
        // Two lines, 20 × (1 + 1.2) = 44 high, at the bottom right.
        Assert.Equal(new Vector2(110 - 55, 100 - 44), label.GetLineOffset(0));
        Assert.Equal(new Vector2(110 - 55, 100 - 44 + 24), label.GetLineOffset(1));
        label.Align = TextAlign.Left;
        label.VAlign = TextVAlign.Top;
        Assert.Equal(new Vector2(0, 24), label.GetLineOffset(1));

        // The offsets read above already needed a layout, so the count starts from an up-to-date
        // label.
        var count = label.LayoutCount;
        s.Step(5);
        _ = label.Lines;
        label.Text = string.Concat("hello ", "world"); // the same text in a new string
        label.Tint = Color.Black;
        _ = label.Lines;
        Assert.Equal(count, label.LayoutCount);

        label.Size = new Vector2(300, 100);
        Assert.Equal(["hello world"], Texts(label));
        label.Style = FontStyle.Bold;
        _ = label.Lines;
        label.FontSize = 60;
        Assert.Equal(["hello", "world"], Texts(label));
        // Three changes, each followed by a read, give three layouts. At 300 wide the 121 units
        // fit on one line; at size 60 they no longer do.
        Assert.Equal(count + 3, label.LayoutCount);

        // The engine's measurer is used (the desktop backend installs one for the real fonts).
        s.Engine.Context.TextMeasurer = new WideMeasurer();
        // No label property changed, so the new measurer alone must cause this layout. At 1000
        // units each character exceeds the width of 300 and gets its own line, and the space
        // vanishes at the break.
        Assert.Equal(["h", "e", "l", "l", "o", "w", "o", "r", "l", "d"], Texts(label));
    }

    private sealed class WideMeasurer : ITextMeasurer
    {
        public float Measure(ReadOnlySpan<char> text, float fontSize, FontStyle style) => text.Length * 1000f;
    }
}
