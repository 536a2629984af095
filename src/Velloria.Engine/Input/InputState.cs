using System.Numerics;
using System.Text;

namespace Velloria.Engine.Input;

/// <summary>
/// Keyboard, pointer and text input for one frame. The backend (or a test) queues what happened;
/// queued events take effect, in order, when the next frame begins. The mouse is the touch: the
/// left button is the finger.
/// </summary>
public sealed class InputState : IInputSource
{
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _downThisFrame = new();
    private readonly List<KeyCode> _queuedDown = new();
    private readonly List<KeyCode> _queuedUp = new();
    private readonly List<KeyCode> _keysThisFrame = new();
    private readonly List<PointerEvent> _queuedPointer = new();
    private readonly List<PointerEvent> _pointerThisFrame = new();
    private readonly StringBuilder _queuedText = new();
    private float _queuedWheel;
    private Vector2 _queuedPosition;
    private bool _queuedHasPointer;
    private bool _queuedDownState;

    public bool GetKeyDown(KeyCode key) => _downThisFrame.Contains(key);

    public bool GetKey(KeyCode key) => _held.Contains(key);

    /// <summary>The keys that went down this frame, in the order they were pressed (repeats included).</summary>
    public IReadOnlyList<KeyCode> KeysDown => _keysThisFrame;

    /// <summary>True while either Control key is held.</summary>
    public bool ControlHeld => _held.Contains(KeyCode.LeftControl) || _held.Contains(KeyCode.RightControl);

    /// <summary>True while either Shift key is held.</summary>
    public bool ShiftHeld => _held.Contains(KeyCode.LeftShift) || _held.Contains(KeyCode.RightShift);

    /// <summary>The pointer in window pixels (top-left origin), as of the end of the frame's events.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>False until the pointer has been reported once (no hover before that).</summary>
    public bool HasPointer { get; private set; }

    /// <summary>True while the left button (the finger) is held.</summary>
    public bool IsPointerDown { get; private set; }

    /// <summary>The button went down during this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The button went up during this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>Wheel movement this frame (positive: away from the user, i.e. scroll up).</summary>
    public float WheelDelta { get; private set; }

    /// <summary>The characters typed this frame.</summary>
    public string TypedText { get; private set; } = string.Empty;

    /// <summary>This frame's pointer moves and button changes, in the order they happened.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => _pointerThisFrame;

    /// <summary>The backend's system clipboard, or an in-memory one headless.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>Reports that a key went down; it counts for the next frame.</summary>
    public void QueueKeyDown(KeyCode key) => _queuedDown.Add(key);

    /// <summary>Reports that a key was released; it counts for the next frame.</summary>
    public void QueueKeyUp(KeyCode key) => _queuedUp.Add(key);

    /// <summary>Reports the pointer at a window pixel.</summary>
    public void QueuePointerMove(float x, float y)
    {
        var p = new Vector2(x, y);
        if (_queuedHasPointer && p == _queuedPosition) return;
        _queuedPosition = p;
        _queuedHasPointer = true;
        _queuedPointer.Add(new PointerEvent(PointerEventKind.Move, p));
    }

    /// <summary>Reports the left button (the finger) going down or up; repeats of the current state are ignored.</summary>
    public void QueuePointerButton(bool down)
    {
        if (down == _queuedDownState) return;
        _queuedDownState = down;
        _queuedPointer.Add(new PointerEvent(down ? PointerEventKind.Down : PointerEventKind.Up, _queuedPosition));
    }

    /// <summary>Reports wheel movement (positive: scroll up).</summary>
    public void QueueWheel(float delta) => _queuedWheel += delta;

    /// <summary>Reports typed characters.</summary>
    public void QueueText(string text) => _queuedText.Append(text);

    /// <summary>Starts a frame: last frame's presses end, queued events take effect.</summary>
    public void BeginFrame()
    {
        _downThisFrame.Clear();
        _keysThisFrame.Clear();
        foreach (var k in _queuedDown)
        {
            _downThisFrame.Add(k);
            _keysThisFrame.Add(k);
            _held.Add(k);
        }
        foreach (var k in _queuedUp) _held.Remove(k);
        _queuedDown.Clear();
        _queuedUp.Clear();

        _pointerThisFrame.Clear();
        _pointerThisFrame.AddRange(_queuedPointer);
        _queuedPointer.Clear();
        PointerPressed = PointerReleased = false;
        foreach (var e in _pointerThisFrame)
        {
            if (e.Kind == PointerEventKind.Down) PointerPressed = true;
            else if (e.Kind == PointerEventKind.Up) PointerReleased = true;
        }
        PointerPosition = _queuedPosition;
        HasPointer = _queuedHasPointer;
        IsPointerDown = _queuedDownState;

        WheelDelta = _queuedWheel;
        _queuedWheel = 0;
        TypedText = _queuedText.Length == 0 ? string.Empty : _queuedText.ToString();
        _queuedText.Clear();
    }
}
