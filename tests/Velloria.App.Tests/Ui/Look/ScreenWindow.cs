using Velloria.App.Tests.Support;
using Velloria.Engine.Hosting;

namespace Velloria.App.Tests.Ui.Look;

/// <summary>
/// The whole app booted in a hidden window with the desktop renderer, past its splash cover, on a clock that
/// moves one frame (1/60 s) at a step, with the screen tour's account signed in. OpenGL belongs to the thread
/// that opened the window, so all work runs on that thread (<see cref="Run"/>).
/// </summary>
public sealed class ScreenWindow(int width, int height) : AppWindow("screen window", width, height, ScreenTour.SignIn)
{
    /// <summary>Runs frames until the picture of the window is taken, and returns it (call on the window's thread).</summary>
    public CapturedFrame Capture() => CaptureHere();
}
