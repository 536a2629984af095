using System.Collections.Generic;
using Velloria.Engine.Timing;

namespace Velloria.App.Core;

/// <summary>
/// The table of one session's interval timers and the clock they measure real time on; what the static
/// <see cref="Timer"/> service works on. See <see cref="Timer"/> for the rules.
/// </summary>
public sealed class TimerTable
{
    private readonly IClock _clock;

    private readonly List<KeyValuePair<int, Timer._time>> _snapshot = new();

    internal TimerTable(IClock clock) => _clock = clock;

    /// <summary>Real time since start at the previous advance, in seconds.</summary>
    internal float lastFrameTime;

    /// <summary>Real time since start at the current advance, in seconds.</summary>
    internal float currentFrameTime;

    /// <summary>Every live timer by id.</summary>
    internal readonly Dictionary<int, Timer._time> timerTick = new();

    /// <summary>The last id handed out; ids only grow, so none is ever reused.</summary>
    internal int timerID;

    internal void Init() => lastFrameTime = RealTime();

    internal void Update()
    {
        currentFrameTime = RealTime();
        var delta = currentFrameTime - lastFrameTime;
        lastFrameTime = currentFrameTime;
        Advance(delta);
    }

    internal int OnTimer(float time, bool isRepeat, OnTimerTick? tickCallBack, object? tickParam)
    {
        timerID++;
        timerTick.Add(timerID, new Timer._time(time, isRepeat, tickCallBack, tickParam));
        return timerID;
    }

    private float RealTime() => (float)_clock.RealtimeSinceStartup;

    private void Advance(float delta)
    {
        // Callbacks may add, pause or remove timers while the pass runs, so the pass walks a copy of
        // the table. The entries are shared: pausing or stopping a timer not yet visited counts in this
        // pass, and a timer removed before its visit is still visited.
        // The copy goes into a reused buffer, so a frame with running timers allocates nothing.
        var snapshot = _snapshot;
        snapshot.Clear();
        foreach (var pair in timerTick) snapshot.Add(pair);
        try
        {
            Visit(snapshot, delta);
        }
        finally
        {
            snapshot.Clear();
        }
    }

    private void Visit(List<KeyValuePair<int, Timer._time>> snapshot, float delta)
    {
        foreach (var (id, t) in snapshot)
        {
            if (t.isPause) continue;
            t.timeTick += delta;
            if (t.timeTick < t.timeLong || t.timerTickFunc is null) continue;

            // If the callback throws, the pass ends here and the timer keeps its accumulated time,
            // so it fires again at the next update.
            t.timerTickFunc(t.tickParam);

            // At most one fire per pass; time beyond the interval is dropped.
            t.timeTick = 0f;
            if (!t.isRepeat) timerTick.Remove(id);
        }
    }
}
