namespace Velloria.Engine.Input;

/// <summary>Text copied and pasted: the system clipboard under a window, an in-memory one headless.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text; empty when it holds none.</summary>
    string GetText();

    void SetText(string text);
}
