using System.Diagnostics;

namespace Velloria.Engine.Timing;

/// <summary>The real monotonic clock of the machine.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double RealtimeSinceStartup => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}
