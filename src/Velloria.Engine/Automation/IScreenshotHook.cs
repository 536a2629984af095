namespace Velloria.Engine.Automation;

/// <summary>
/// How a host that draws lets a script take pictures of its window. Hosts that draw nothing
/// (headless runs) offer none; a script's screenshot steps then write nothing.
/// </summary>
public interface IScreenshotHook
{
    /// <summary>Asks for the frame drawn next to be written to <paramref name="fullPath"/> as a PNG.</summary>
    void Request(string fullPath);

    /// <summary>The full path of the picture written last, or null when the last one could not be written.</summary>
    string? LastWritten { get; }
}
