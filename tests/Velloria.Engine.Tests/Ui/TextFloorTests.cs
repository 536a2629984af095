using System.Numerics;
using Velloria.Engine.Ui;

namespace Velloria.Engine.Tests.Ui;

/// <summary>
/// The UI root's smallest text: in a window lower than the design a label is laid out at the size that draws
/// it at the floor, Shrink stops there, and nothing changes where the window's scale keeps text above it.
/// </summary>
public class TextFloorTests
{
    [Theory]
    // 450 × 800: 1.25 px a unit, 10 units are 12.5 px, above the floor.
    [InlineData(800, 10f, 1f, 10f)]
    // 800 × 600: 0.9375 px a unit; 10 units would be 9.4 px, so 11 / 0.9375 units.
    [InlineData(600, 10f, 1f, 11.7333f)]
    // Under an object at half scale the label's own units count twice.
    [InlineData(600, 10f, 0.5f, 23.4667f)]
    // Text above the floor keeps its size.
    [InlineData(600, 17f, 1f, 17f)]
    public void A_label_is_laid_out_at_least_at_the_roots_smallest_text(int height, float fontSize, float scale, float expected)
    {
        using var s = new UiScene();
        s.Engine.Context.Display.Height = height;
        var label = Label(s, fontSize, scale, TextOverflow.Overflow, "Water");
        Assert.Equal(expected, label.FinalFontSize, 3);
    }

    [Fact]
    public void Shrink_stops_at_the_floor_and_a_change_of_window_lays_the_label_out_again()
    {
        using var s = new UiScene();
        s.Engine.Context.Display.Height = 800;
        var label = Label(s, 14f, 1f, TextOverflow.Shrink, "A caption far too long for its little box");
        // At 1.25 px a unit the floor is 8.8 units: Shrink goes down to it, not to its own smallest size.
        Assert.Equal(8.8f, label.FinalFontSize, 3);

        s.Engine.Context.Display.Height = 600;
        Assert.Equal(11f / (600 / 640f), label.FinalFontSize, 3);
    }

    private static UiLabel Label(UiScene s, float fontSize, float scale, TextOverflow overflow, string text)
    {
        s.Root.MinTextPixels = 11;
        var holder = s.Add("Holder", Vector2.Zero, Vector2.Zero);
        holder.Transform.LocalScale = new Vector3(scale, scale, 1);
        var label = s.Add<UiLabel>("Label", Vector2.Zero, new Vector2(60, 14), parent: holder);
        (label.Text, label.FontSize, label.Overflow) = (text, fontSize, overflow);
        s.Step();
        return label;
    }
}
