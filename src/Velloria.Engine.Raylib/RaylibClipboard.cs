/*
 * Passes text between the engine's clipboard interface and raylib's clipboard, turning null into
 * an empty string both ways.
 */
using RL = Raylib_cs.Raylib;

namespace Velloria.Engine.Raylib;

/// <summary>The system clipboard, through the window.</summary>
public sealed class RaylibClipboard : Velloria.Engine.Input.IClipboard
{
    public string GetText() => RL.GetClipboardText_() ?? string.Empty;

    public void SetText(string text) => RL.SetClipboardText(text ?? string.Empty);
}
