namespace Velloria.Engine.Ui;

/// <summary>
/// Clips everything below its object (the object itself included) to the rectangle of the element
/// on that object, for drawing and for hit testing. Nested clips intersect.
/// </summary>
public sealed class UiClip : Component
{
}
