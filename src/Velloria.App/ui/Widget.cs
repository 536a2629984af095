using Velloria.Engine;

namespace Velloria.App.Ui;

/// <summary>
/// Marks a UI object with the depth its hit area should sit at in front of the object's plane.
/// Hit testing in our toolkit follows each element's Depth and there are no box colliders to
/// move, so the value is carried for templates that set it and has no effect.
/// </summary>
public sealed class Widget : Component
{
    public int ColliderDepth;
}
