namespace Velloria.Engine.Ui;

/// <summary>Horizontal placement of each line in a label's rectangle.</summary>
public enum TextAlign
{
    Left,
    Center,
    Right,
}
