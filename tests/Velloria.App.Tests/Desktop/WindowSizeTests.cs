/*
 * Checks that WindowSize.Parse reads width x height, ignoring outer spaces and the case of the x,
 * and returns null rather than throwing for malformed text or sizes such as width 239 or height
 * 5000.
 */
using Velloria.Desktop;

namespace Velloria.App.Tests.Desktop;

public class WindowSizeTests
{
    [Theory]
    [InlineData("900x1000", 900, 1000)]
    [InlineData(" 450X800 ", 450, 800)]
    [InlineData("240x4096", 240, 4096)]
    public void Sizes_within_the_limits_are_read(string text, int width, int height) =>
        Assert.Equal(new WindowSize(width, height), WindowSize.Parse(text));

    [Theory]
    [InlineData("900")]
    [InlineData("900x")]
    [InlineData("-900x1000")]
    [InlineData("239x800")]
    [InlineData("450x5000")]
    [InlineData("4x5x6")]
    public void Anything_else_is_refused(string text) => Assert.Null(WindowSize.Parse(text));
}
