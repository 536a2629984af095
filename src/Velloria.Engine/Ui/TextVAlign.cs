namespace Velloria.Engine.Ui;

/// <summary>Vertical placement of a label's block of lines in its rectangle.</summary>
public enum TextVAlign
{
    Top,
    Middle,
    Bottom,
}
