using Velloria.Engine.Ui;

namespace Velloria.Engine.Tests.Ui;

public class LineBreakRulesTests
{
    [Theory]
    [InlineData("你好世界", 2, true)] // between two Chinese characters
    [InlineData("你好，世界", 2, false)] // never before a comma
    [InlineData("你好。", 2, false)] // nor before a full stop
    [InlineData("请看「玫瑰」", 3, false)] // never after an opening bracket
    [InlineData("请看「玫瑰」", 2, true)] // but before it
    [InlineData("玫瑰」好", 2, false)] // nor before a closing one
    [InlineData("hello world", 6, true)] // after a space
    [InlineData("hello world", 3, false)] // inside a Latin word
    [InlineData("共 12 朵", 2, true)]
    [InlineData("Velloria的玫瑰", 8, true)] // Latin meets Chinese
    public void Chinese_text_breaks_between_characters_except_at_punctuation(string text, int index, bool allowed) =>
        Assert.Equal(allowed, LineBreakRules.CanBreakBefore(text, index));

    [Fact]
    public void A_wrapped_Chinese_label_keeps_its_comma_at_the_end_of_a_line()
    {
        // Five wide characters fit a line; the comma would start the second one, so the break moves back one.
        var label = new UiLabel { Text = "一二三四五，六七八", Size = new System.Numerics.Vector2(5 * ApproximateTextMeasurer.WideAdvance * 10 + 0.5f, 100), FontSize = 10 };
        var lines = label.Lines.Select(l => l.Text).ToList();
        Assert.Equal(["一二三四", "五，六七八"], lines);
    }
}
