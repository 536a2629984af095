namespace Velloria.Engine.Routines;

/// <summary>An operation that finishes later (a load, a request); routines can wait on it.</summary>
public class AsyncOperation : IWaitObject
{
    private volatile bool _done;

    public bool IsDone => _done;

    /// <summary>0..1; reaches 1 when done.</summary>
    public float Progress { get; protected set; }

    /// <summary>Called on the main thread when the operation has completed (after the waiting routines are released).</summary>
    public event Action<AsyncOperation>? Completed;

    /// <summary>Marks the operation done. Call on the main thread.</summary>
    public void Complete()
    {
        if (_done) return;
        Progress = 1f;
        _done = true;
        Completed?.Invoke(this);
    }
}
