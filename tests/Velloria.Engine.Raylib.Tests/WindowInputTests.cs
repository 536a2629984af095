/*
 * Checks, with a real window open, that what the window library reports reaches the engine's
 * input. Each test first installs a new root, then makes its window calls inside the fixture's
 * Run.
 */
using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace Velloria.Engine.Raylib.Tests;

/// <summary>What the window reports reaches the engine's input.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowInputTests(WindowFixture window)
{
    [Fact]
    public void The_pointer_is_reported_in_window_pixels()
    {
        window.NewRoot();
        window.Run(() =>
        {
            RL.SetMousePosition(120, 340);
            // The input is read only after the host has stepped, since the new pointer position
            // has to travel through its frames first.
            window.Host.Step(2);
            var input = window.Context.Input;
            Assert.True(input.HasPointer);
            Assert.Equal(new Vector2(120, 340), input.PointerPosition);
            Assert.False(input.IsPointerDown);
        });
    }

    [Fact]
    public void The_clipboard_is_the_systems()
    {
        window.NewRoot();
        window.Run(() =>
        {
            var clipboard = Assert.IsType<RaylibClipboard>(window.Context.Input.Clipboard);
            clipboard.SetText("玫瑰 rose 42");
            Assert.Equal("玫瑰 rose 42", clipboard.GetText());
        });
    }
}
