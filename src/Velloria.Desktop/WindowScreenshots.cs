using Velloria.Engine.Automation;
using Velloria.Engine.Raylib;

namespace Velloria.Desktop;

/// <summary>Lets a script take pictures of the window: the backend writes the frame it draws next.</summary>
public sealed class WindowScreenshots : IScreenshotHook
{
    private readonly RaylibBackend _backend;

    public WindowScreenshots(RaylibBackend backend) => _backend = backend;

    public void Request(string fullPath) => _backend.RequestScreenshot(fullPath);

    public string? LastWritten => _backend.LastScreenshot;
}
