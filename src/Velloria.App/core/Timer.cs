using System.Collections.Generic;
using Velloria.Engine.Hosting;

namespace Velloria.App.Core;

/// <summary>
/// The app's interval timers. The main loop calls <see cref="Update"/> once per frame, which advances
/// every running timer by the real time since the previous call and fires the ones that are due.
/// Timers are made paused by <see cref="OnTimer"/> and run once <see cref="StartTimer"/> is called.
/// </summary>
public static partial class Timer
{
    /// <summary>Real time since start at the previous advance, in seconds.</summary>
    internal static float lastFrameTime;

    /// <summary>Real time since start at the current advance, in seconds.</summary>
    internal static float currentFrameTime;

    /// <summary>Every live timer by id.</summary>
    internal static readonly Dictionary<int, _time> timerTick = new();

    private static readonly List<KeyValuePair<int, _time>> snapshotBuffer = new();

    /// <summary>The last id handed out; ids only grow, so none is ever reused.</summary>
    internal static int timerID;

    /// <summary>Starts measuring from now, so time spent before start-up completed is not counted.</summary>
    public static void Init()
    {
        lastFrameTime = RealTime();
    }

    /// <summary>Advances every timer by the real time since the previous call and fires those that are due.</summary>
    public static void Update()
    {
        currentFrameTime = RealTime();
        var delta = currentFrameTime - lastFrameTime;
        lastFrameTime = currentFrameTime;
        Advance(delta);
    }

    /// <summary>Makes a paused timer and returns its id; it runs once <see cref="StartTimer"/> is called.</summary>
    public static int OnTimer(float time, bool isRepeat, OnTimerTick? tickCallBack, object? tickParam)
    {
        timerID++;
        timerTick.Add(timerID, new _time(time, isRepeat, tickCallBack, tickParam));
        return timerID;
    }

    /// <summary>Lets the timer run on from the time it has accumulated.</summary>
    public static void StartTimer(int timer_id)
    {
        if (timerTick.TryGetValue(timer_id, out var t)) t.isPause = false;
    }

    /// <summary>Holds the timer; it keeps the time it has accumulated.</summary>
    public static void PauseTimer(int timer_id)
    {
        if (timerTick.TryGetValue(timer_id, out var t)) t.isPause = true;
    }

    /// <summary>Holds the timer and forgets its accumulated time; the timer stays in the table.</summary>
    public static void StopTimer(int timer_id)
    {
        if (!timerTick.TryGetValue(timer_id, out var t)) return;
        t.timeTick = 0f;
        t.isPause = true;
    }

    /// <summary>Runs the timer from zero.</summary>
    public static void RestartTimer(int timer_id)
    {
        if (!timerTick.TryGetValue(timer_id, out var t)) return;
        t.timeTick = 0f;
        t.isPause = false;
    }

    public static void RemoveTimer(int timer_id)
    {
        timerTick.Remove(timer_id);
    }

    public static void PauseAllTimer()
    {
        foreach (var t in timerTick.Values) t.isPause = true;
    }

    /// <summary>Lets every timer run on, stopped ones included; accumulated times stay as they are.</summary>
    public static void ReStartAllTimer()
    {
        foreach (var t in timerTick.Values) t.isPause = false;
    }

    /// <summary>Discards every timer (at shutdown). The id counter carries on.</summary>
    public static void StopAllTimer()
    {
        timerTick.Clear();
    }

    /// <summary>Back to the state before first use: no timers, ids from 1 again, clock at 0.</summary>
    internal static void Reset()
    {
        timerTick.Clear();
        timerID = 0;
        lastFrameTime = 0f;
        currentFrameTime = 0f;
    }

    private static float RealTime() => (float)EngineContext.Running.Clock.RealtimeSinceStartup;

    private static void Advance(float delta)
    {
        // Callbacks may add, pause or remove timers while the pass runs, so the pass walks a copy of
        // the table. The entries are shared: pausing or stopping a timer not yet visited counts in this
        // pass, and a timer removed before its visit is still visited.
        // The copy goes into a reused buffer, so a frame with running timers allocates nothing.
        var snapshot = snapshotBuffer;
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

    private static void Visit(List<KeyValuePair<int, _time>> snapshot, float delta)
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
