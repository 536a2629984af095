using System.Numerics;

namespace Velloria.Engine.Ui;

/// <summary>
/// A component that receives pointer events from the <see cref="UiEventSystem"/>: it is hit where
/// the rectangle of the <see cref="UiElement"/> on its object is (or a rectangle of <see cref="HitSize"/>
/// centred on the object, when that is not zero). Positions passed in are design units of its UI root.
/// </summary>
public abstract class UiHandler : Component
{
    /// <summary>The size of the hit rectangle (design units, before the object's scale); zero = the element's rectangle.</summary>
    public Vector2 HitSize;

    /// <summary>The pointer is over this handler (and over nothing that wins against it).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>The pointer went down on this handler and has not been released (and no scroll view took the gesture).</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The hit rectangle in design units, or false when the handler has none (no element, no hit size).</summary>
    public bool TryGetHitRect(out UiRect rect)
    {
        // A button look shrinks its object while pressed; the hit area keeps its full size, so the
        // pointer near the edge does not flicker between pressed and not.
        var look = GameObject.GetComponent<UiButtonLook>();
        var unpress = look is not null && look.AppliedScale > 0 && look.AppliedScale != 1f &&
                      look.AppliedTarget is { } t && t.GameObject == GameObject
            ? 1f / look.AppliedScale
            : 1f;
        if (HitSize.X > 0 && HitSize.Y > 0)
        {
            var scale = Transform.LossyScale;
            var world = Transform.LocalToWorld.Translation;
            rect = UiRect.FromCenter(new Vector2(world.X, world.Y), new Vector2(HitSize.X * scale.X, HitSize.Y * scale.Y) * unpress);
            return true;
        }
        var element = GameObject.GetComponent<UiElement>();
        if (element is null || !element.Enabled)
        {
            rect = default;
            return false;
        }
        var (topLeft, size) = element.DesignRect;
        rect = UiRect.FromCenter(topLeft + size * 0.5f, size * unpress);
        return true;
    }

    /// <summary>The pointer came over the handler.</summary>
    protected internal virtual void OnPointerEnter() { }

    /// <summary>The pointer left the handler.</summary>
    protected internal virtual void OnPointerExit() { }

    /// <summary>The pointer went down on the handler.</summary>
    protected internal virtual void OnPointerDown(Vector2 design) { }

    /// <summary>The pointer went up after going down on this handler (wherever it is now).</summary>
    protected internal virtual void OnPointerUp(Vector2 design) { }

    /// <summary>The pointer went down and up on this handler.</summary>
    protected internal virtual void OnPointerClick(Vector2 design) { }

    /// <summary>A press on this handler was taken over by a scroll view's drag: no click follows.</summary>
    protected internal virtual void OnPressCancelled() { }

    /// <summary>A drag started on this handler (the pointer moved more than the drag threshold while down).</summary>
    protected internal virtual void OnDragBegin(Vector2 design) { }

    /// <summary>The pointer moved by <paramref name="delta"/> design units during a drag.</summary>
    protected internal virtual void OnDrag(Vector2 delta) { }

    /// <summary>The drag ended (the pointer went up).</summary>
    protected internal virtual void OnDragEnd() { }

    /// <summary>True for handlers that take drags themselves rather than passing them to an enclosing scroll view.</summary>
    protected internal virtual bool TakesDrag => false;

    /// <summary>The wheel moved over the handler (positive: up). Returns true when it used the movement.</summary>
    protected internal virtual bool OnWheel(float delta) => false;
}
