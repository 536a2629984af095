using System.Numerics;

namespace Velloria.Engine.Ui;

/// <summary>
/// A drawable rectangle of the UI: centred on its object's position (design units, relative to
/// the UI root), of <see cref="Size"/> scaled by the object's scale, drawn in order of <see cref="Depth"/>.
/// </summary>
public abstract class UiElement : Component
{
    public Vector2 Size = new(100, 100);
    public int Depth;
    public Color Tint = Color.White;

    /// <summary>The rectangle in design units: top-left corner and size.</summary>
    public (Vector2 TopLeft, Vector2 Size) DesignRect
    {
        get
        {
            var world = Transform.LocalToWorld;
            var scale = Transform.LossyScale;
            var size = new Vector2(Size.X * scale.X, Size.Y * scale.Y);
            var centre = new Vector2(world.Translation.X, world.Translation.Y);
            return (centre - size * 0.5f, size);
        }
    }
}
