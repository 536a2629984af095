namespace Velloria.Engine.Timing;

/// <summary>Timing of the frame being run: its delta, the real time at its start and its number.</summary>
public sealed class FrameTime
{
    private readonly IClock _clock;
    private double _previous = double.NaN;

    public FrameTime(IClock clock) => _clock = clock;

    /// <summary>Seconds between the start of the previous frame and this one (0 on the first frame).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real time since start, read now (not frozen at the frame start).</summary>
    public double RealtimeSinceStartup => _clock.RealtimeSinceStartup;

    /// <summary>Number of frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>
    /// Whether something asked during this frame for the next one on time (<see cref="RequestNextFrame"/>): a motion
    /// that goes on although this frame changed nothing on screen. The desktop loop then keeps its frame rate instead
    /// of waiting for input.
    /// </summary>
    public bool NextFrameRequested { get; private set; }

    /// <summary>Asks for the next frame at the loop's rate, whether or not this one drew anything (asked anew each frame).</summary>
    public void RequestNextFrame() => NextFrameRequested = true;

    internal void BeginFrame()
    {
        NextFrameRequested = false;
        var now = _clock.RealtimeSinceStartup;
        DeltaTime = double.IsNaN(_previous) ? 0f : (float)(now - _previous);
        _previous = now;
        FrameCount++;
    }
}
