namespace Velloria.Engine.Ui;

/// <summary>Which face of the shipped Latin font a text uses.</summary>
public enum FontStyle
{
    Regular,
    Bold,
}
