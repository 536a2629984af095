namespace Velloria.Engine.Ui;

/// <summary>
/// A filled rounded rectangle in <see cref="UiElement.Tint"/>, optionally outlined and with a
/// vertical gradient to <see cref="GradientTo"/> (top: the tint, bottom: GradientTo; Clear = none).
/// </summary>
public sealed class UiShape : UiElement
{
    public float CornerRadius;

    public Color? Outline;

    public float OutlineWidth = 1f;

    public Color GradientTo = Color.Clear;
}
