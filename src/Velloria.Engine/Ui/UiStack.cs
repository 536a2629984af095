using System.Numerics;

namespace Velloria.Engine.Ui;

/// <summary>
/// Lays its active children out one after the other, downwards (<see cref="Vertical"/>) or to the
/// right, each taking the size of its element along that axis (or <see cref="Step"/> when set), with
/// <see cref="Spacing"/> between them. The block is placed against the stack's origin by
/// <see cref="Align"/>; the other coordinate of each child is kept as it is. Inactive children and
/// children being destroyed take no place unless <see cref="KeepHidden"/> is set. The stack lays out
/// when it goes live and again every frame, so a child shown, hidden or resized moves the ones after it.
/// </summary>
public sealed class UiStack : Component
{
    public bool Vertical = true;

    public float Spacing;

    /// <summary>When above 0, the place every child takes along the axis, whatever its element's size.</summary>
    public float Step;

    public UiStackAlign Align = UiStackAlign.Start;

    /// <summary>Inactive children keep their place (the ones after them do not move up).</summary>
    public bool KeepHidden;

    protected override void OnCreate() => Apply();

    protected override void OnEnable() => Apply();

    protected override void OnUpdate() => Apply();

    /// <summary>Places the children now.</summary>
    public void Apply()
    {
        var children = Transform.Children;
        var total = 0f;
        var placed = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (!TakesPlace(children[i].GameObject)) continue;
            total += Extent(children[i]);
            placed++;
        }
        if (placed == 0) return;
        total += Spacing * (placed - 1);
        var cursor = Align switch
        {
            UiStackAlign.Center => -total * 0.5f,
            UiStackAlign.End => -total,
            _ => 0f,
        };
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!TakesPlace(child.GameObject)) continue;
            var extent = Extent(child);
            var p = child.LocalPosition;
            var along = cursor + extent * 0.5f;
            var moved = Vertical ? p with { Y = along } : p with { X = along };
            if (moved != p) child.LocalPosition = moved;
            cursor += extent + Spacing;
        }
    }

    private bool TakesPlace(GameObject go) =>
        !go.PendingDestroy && !go.IsDestroyed && (go.ActiveSelf || KeepHidden);

    private float Extent(Transform child)
    {
        if (Step > 0) return Step;
        var element = UiLayout.ElementOf(child.GameObject);
        if (element is null) return 0f;
        var scale = child.LocalScale;
        return Vertical ? element.Size.Y * scale.Y : element.Size.X * scale.X;
    }
}
