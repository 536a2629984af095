namespace Velloria.Engine.Ui;

/// <summary>How a button currently looks to the user.</summary>
public enum UiButtonState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}
