using System.Diagnostics;

namespace Velloria.Engine.OpenCv;

/// <summary>
/// Plays recorded pictures at their rate: waits (without spinning, and giving way at once to a stop)
/// until the next picture is due. A reader that falls behind skips the wait rather than catching up in a burst.
/// </summary>
internal sealed class FramePacer(double framesPerSecond)
{
    private readonly Stopwatch _clock = new();
    private long _shown;

    /// <summary>Seconds since the first picture.</summary>
    public double Now => _clock.Elapsed.TotalSeconds;

    /// <summary>Waits for the next picture's time; false when <paramref name="stop"/> was signalled.</summary>
    public bool WaitNext(CancellationToken stop)
    {
        if (!_clock.IsRunning)
        {
            _clock.Start();
            _shown = 1;
            return !stop.IsCancellationRequested;
        }
        var due = _shown / framesPerSecond;
        var wait = due - _clock.Elapsed.TotalSeconds;
        if (wait > 0 && stop.WaitHandle.WaitOne(TimeSpan.FromSeconds(wait))) return false;
        // Behind by more than a picture: start counting from now.
        if (wait < -1 / framesPerSecond) _shown = (long)(_clock.Elapsed.TotalSeconds * framesPerSecond);
        _shown++;
        return !stop.IsCancellationRequested;
    }
}
