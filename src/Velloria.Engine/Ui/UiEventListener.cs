using System.Numerics;

namespace Velloria.Engine.Ui;

/// <summary>
/// Forwards the pointer events on any object with an element (or a <see cref="UiHandler.HitSize"/>):
/// down, up (after a down on it) and click. Also blocks the pointer from what lies beneath it.
/// </summary>
public sealed class UiEventListener : UiHandler
{
    public event Action<GameObject>? Click;

    public event Action<GameObject>? PointerDown;

    public event Action<GameObject>? PointerUp;

    /// <summary>The pointer moved by the given design units while dragging from this object (not inside a scroll view).</summary>
    public event Action<GameObject, Vector2>? Drag;

    /// <summary>The listener on the object, added when there is none.</summary>
    public static UiEventListener Get(GameObject go) => go.GetComponent<UiEventListener>() ?? go.AddComponent<UiEventListener>();

    protected internal override void OnPointerDown(Vector2 design) => PointerDown?.Invoke(GameObject);

    protected internal override void OnPointerUp(Vector2 design) => PointerUp?.Invoke(GameObject);

    protected internal override void OnPointerClick(Vector2 design) => Click?.Invoke(GameObject);

    protected internal override void OnDrag(Vector2 delta) => Drag?.Invoke(GameObject, delta);
}
