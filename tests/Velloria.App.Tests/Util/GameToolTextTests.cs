using Velloria.App.Util;

namespace Velloria.App.Tests.Util;

public class GameToolTextTests
{
    [Theory]
    [InlineData("abc", 6, "abc")] // len at least twice the length: whole
    [InlineData("中文", 3, "中")] // two wide characters within 3: the first only
    [InlineData("中文", 4, "中文")]
    [InlineData("a中b", 2, "a")]
    [InlineData("ab\ncd", 3, "ab\nc")] // a newline is copied and counts nothing
    [InlineData("abcdef", -1, "abcdef")]
    [InlineData("abcdef", 0, "")]
    public void ValidLen_keeps_the_start_that_fits_the_width(string text, int len, string expected) =>
        Assert.Equal(expected, GameTool.ValidLen(text, len));

    [Theory]
    [InlineData("abcdef", 3, "abc\ndef")]
    [InlineData("abcdefg", 3, "abc\ndef\ng")]
    // Punctuation or a space after a letter stays at the line end; its width counts on the new line.
    [InlineData("ab,cd", 2, "ab,\nc\nd")]
    [InlineData("ab cd", 3, "ab \ncd")]
    [InlineData("a,,bc", 2, "a,\n,b\nc")] // punctuation after punctuation goes to the next line
    [InlineData("中文字", 4, "中文\n字")]
    [InlineData("ab\ncdef", 3, "ab\ncde\nf")] // a newline restarts the count
    [InlineData("abcdef", 1, "")] // below 2: empty
    [InlineData("abc", 6, "abc")] // at least twice the length: unchanged
    [InlineData("abc", -1, "abc")]
    public void BreakLine_breaks_by_width_and_keeps_punctuation_at_the_line_end(string text, int len, string expected) =>
        Assert.Equal(expected, GameTool.BreakLine(text, len));

    [Theory]
    [InlineData("abcdef", 3, new[] { "abc", "def" })]
    [InlineData("ab\ncd", 3, new[] { "ab", "cd" })]
    [InlineData("ab\ncd", 20, new[] { "ab\ncd" })]
    [InlineData("abcdef", 1, new[] { "" })]
    public void BreakLines_returns_the_lines(string text, int len, string[] expected) =>
        Assert.Equal(expected, GameTool.BreakLines(text, len));

    [Theory]
    [InlineData("one two three four", 9, "one two \nthree \nfour ")]
    [InlineData("one \n two", 3, "one \ntwo ")]
    [InlineData("encyclopaedia of roses", 5, "encyclopaedia \nof \nroses ")] // a long first word does not leave an empty line
    [InlineData("abcdef", 3, "abc\ndef")] // one word: broken by width
    public void BreakLineDe_breaks_between_words(string text, int len, string expected) =>
        Assert.Equal(expected, GameTool.BreakLineDe(text, len));

    [Theory]
    [InlineData("one two three four", 9, new[] { "one two", "three", "four" })]
    [InlineData("one two three four", 13, new[] { "one two three", "four" })]
    [InlineData("rose", 2, new[] { "rose" })]
    public void BreakLinesDe_joins_words_into_lines_no_longer_than_len(string text, int len, string[] expected) =>
        Assert.Equal(expected, GameTool.BreakLinesDe(text, len));

    [Fact]
    public void Small_text_operations()
    {
        Assert.True(GameTool.IsEmpty(null));
        Assert.True(GameTool.IsEmpty(""));
        Assert.False(GameTool.IsEmpty(" "));
        Assert.True(GameTool.IsAsc('\u007f'));
        Assert.False(GameTool.IsAsc('é'));
        Assert.All(" !\"',.", c => Assert.True(GameTool.IsBlankDot(c)));
        Assert.All("a;?-。", c => Assert.False(GameTool.IsBlankDot(c)));
        Assert.Null(GameTool.BreakLinesWithN(null));
        Assert.Equal("a\nb\nc", GameTool.BreakLinesWithN("a\r\nb\rc"));
        Assert.Equal("a\nb", GameTool.Concat("a", "b"));
        Assert.Equal(1, GameTool.GetLineCount("a\nb\nc", null));
    }

    [Theory]
    [InlineData("a=1;b=2;", new[] { "a", "1", "b", "2" })]
    [InlineData("a=1;b=2", new[] { "a", "1", "b", "2" })]
    [InlineData("  x=y;  ", new[] { "x", "y" })]
    [InlineData("a;", new string[0])]
    [InlineData(" a; ", new string[0])]
    [InlineData("", new string[0])]
    [InlineData(null, new string[0])]
    [InlineData("a=;;", new[] { "a", "", "" })] // only one trailing ";" is dropped
    public void Params2Array_alternates_names_and_values(string? param, string[] expected) =>
        Assert.Equal(expected, SystemCommonFunction.Params2Array(param));
}
