/*
 * Checks that a text's width is the sum of its characters' advances, each taken from the face that
 * draws it and multiplied by the size, by measuring with and without a Chinese face and by
 * comparing whole strings with their parts.
 */
using Velloria.Engine.Ui;
using static Velloria.Engine.Raylib.Tests.FontFaceTests;

namespace Velloria.Engine.Raylib.Tests;

public sealed class TextMeasurerTests
{
    [Fact]
    public void The_measurer_uses_the_face_that_draws_each_character()
    {
        var regular = Shipped("Inter-Regular.otf");
        var bold = Shipped("Inter-Bold.otf");
        var cjk = SystemFontLocator.FindCjkFace();
        Assert.NotNull(cjk);
        var measurer = new RaylibTextMeasurer(new FontSet(regular, bold, cjk));
        // With no CJK face to turn to, 玫 must take the regular face's MissingAdvance.
        var alone = new RaylibTextMeasurer(new FontSet(regular, bold, null));

        regular.TryGetAdvance('W', out var w);
        cjk.TryGetAdvance('玫', out var rose);
        Assert.Equal(20 * w, measurer.Measure("W", 20, FontStyle.Regular), 3);
        Assert.Equal(20 * rose, measurer.Measure("玫", 20, FontStyle.Regular), 3);
        Assert.Equal(20 * regular.MissingAdvance, alone.Measure("玫", 20, FontStyle.Regular), 3);
        Assert.True(measurer.Measure("Garden", 20, FontStyle.Bold) > measurer.Measure("Garden", 20, FontStyle.Regular));

        // Widths add up over a mixed text and grow with the size; a character outside the first plane counts once.
        const string text = "Rose 玫瑰, 🌹!";
        var sum = 0f;
        // Runes keep the surrogate pair of 🌹 together; a loop over chars would measure its two
        // halves separately.
        foreach (var r in text.EnumerateRunes()) sum += measurer.Measure(r.ToString(), 16, FontStyle.Regular);
        Assert.Equal(sum, measurer.Measure(text, 16, FontStyle.Regular), 2);
        Assert.Equal(2 * measurer.Measure(text, 16, FontStyle.Regular), measurer.Measure(text, 32, FontStyle.Regular), 2);
    }
}
