namespace Velloria.Engine.Gui;

/// <summary>What a recorded GUI command draws.</summary>
public enum GuiCommandKind
{
    /// <summary>A filled rectangle.</summary>
    Fill,

    /// <summary>A rectangle's outline, one pixel wide.</summary>
    Outline,

    /// <summary>Text in a rectangle, one line per "\n", clipped to the rectangle.</summary>
    Text,
}
