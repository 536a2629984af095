namespace Velloria.Engine.Input;

/// <summary>
/// Keyboard state for one frame. The backend (or a test) reports key presses and releases;
/// presses queued between frames become "went down this frame" when the next frame begins.
/// </summary>
public sealed class InputState : IInputSource
{
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _downThisFrame = new();
    private readonly List<KeyCode> _queuedDown = new();
    private readonly List<KeyCode> _queuedUp = new();

    public bool GetKeyDown(KeyCode key) => _downThisFrame.Contains(key);

    public bool GetKey(KeyCode key) => _held.Contains(key);

    /// <summary>Reports that a key went down; it counts for the next frame.</summary>
    public void QueueKeyDown(KeyCode key) => _queuedDown.Add(key);

    /// <summary>Reports that a key was released; it counts for the next frame.</summary>
    public void QueueKeyUp(KeyCode key) => _queuedUp.Add(key);

    /// <summary>Starts a frame: last frame's presses end, queued events take effect.</summary>
    public void BeginFrame()
    {
        _downThisFrame.Clear();
        foreach (var k in _queuedDown)
        {
            _downThisFrame.Add(k);
            _held.Add(k);
        }
        foreach (var k in _queuedUp) _held.Remove(k);
        _queuedDown.Clear();
        _queuedUp.Clear();
    }
}
