using Velloria.Engine.Ui;

namespace Velloria.Engine.Gui;

/// <summary>How one kind of GUI element looks: its backgrounds by state, its outline and its text.</summary>
public sealed class GuiStyle
{
    /// <summary>Background when idle (transparent: none).</summary>
    public Color Normal = Color.Clear;

    /// <summary>Background under the pointer.</summary>
    public Color Hover = Color.Clear;

    /// <summary>Background while pressed.</summary>
    public Color Active = Color.Clear;

    /// <summary>Background of a toggle that is on (its box, for a toggle).</summary>
    public Color On = Color.Clear;

    /// <summary>Outline (transparent: none).</summary>
    public Color Border = Color.Clear;

    public Color TextColor = Color.White;

    public float FontSize = 16f;

    public TextAlign Align = TextAlign.Left;

    public TextVAlign VAlign = TextVAlign.Middle;

    /// <summary>Room between the rectangle's edge and its text, on each side.</summary>
    public float Padding = 4f;

    public GuiStyle Copy() => (GuiStyle)MemberwiseClone();
}
