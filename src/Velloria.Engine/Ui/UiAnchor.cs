using System.Numerics;

namespace Velloria.Engine.Ui;

/// <summary>
/// Places its object against the rectangle of its parent's element: the object's centre goes to
/// <see cref="Anchor"/> (0 to 1 across the parent's rectangle from its top-left; 0.5, 0.5 is the
/// centre) moved by <see cref="Offset"/> design units. With <see cref="StretchWidth"/> or
/// <see cref="StretchHeight"/> the object's element spans the parent's rectangle along that axis less
/// <see cref="Padding"/> (left, top, right, bottom) and is centred in what is left, moved by
/// <see cref="Offset"/>. Applied when it goes live and every frame, so a parent resized
/// by code carries its anchored children along. The z coordinate is kept.
/// </summary>
public sealed class UiAnchor : Component
{
    public Vector2 Anchor = new(0.5f, 0.5f);

    public Vector2 Offset;

    public bool StretchWidth;

    public bool StretchHeight;

    /// <summary>Left, top, right and bottom insets from the parent's edges, for the stretched axes.</summary>
    public Vector4 Padding;

    protected override void OnCreate() => Apply();

    protected override void OnEnable() => Apply();

    protected override void OnUpdate() => Apply();

    /// <summary>Places (and sizes) the object now; nothing when the parent has no element.</summary>
    public void Apply()
    {
        var parent = Transform.Parent;
        if (parent is null || UiLayout.ElementOf(parent.GameObject) is not { } frame) return;
        var size = frame.Size;
        var p = Transform.LocalPosition;
        var x = StretchWidth ? (Padding.X - Padding.Z) * 0.5f : (Anchor.X - 0.5f) * size.X;
        var y = StretchHeight ? (Padding.Y - Padding.W) * 0.5f : (Anchor.Y - 0.5f) * size.Y;
        var placed = new Vector3(x + Offset.X, y + Offset.Y, p.Z);
        if (placed != p) Transform.LocalPosition = placed;
        if (!StretchWidth && !StretchHeight || UiLayout.ElementOf(GameObject) is not { } own) return;
        var stretched = new Vector2(
            StretchWidth ? size.X - Padding.X - Padding.Z : own.Size.X,
            StretchHeight ? size.Y - Padding.Y - Padding.W : own.Size.Y);
        if (stretched != own.Size) own.Size = stretched;
    }
}
