using System.Collections.Generic;

namespace Velloria.App.Core;

/// <summary>
/// The app's interval timers. The main loop calls <see cref="Update"/> once per frame, which advances
/// every running timer by the real time since the previous call and fires the ones that are due.
/// Timers are made paused by <see cref="OnTimer"/> and run once <see cref="StartTimer"/> is called.
/// The table belongs to the running session (<see cref="TimerTable"/>).
/// </summary>
public static partial class Timer
{
    private static TimerTable Table => AppSession.Current.Timers;

    /// <summary>Real time since start at the previous advance, in seconds.</summary>
    internal static float lastFrameTime => Table.lastFrameTime;

    /// <summary>Real time since start at the current advance, in seconds.</summary>
    internal static float currentFrameTime => Table.currentFrameTime;

    /// <summary>Every live timer by id.</summary>
    internal static Dictionary<int, _time> timerTick => Table.timerTick;

    /// <summary>The last id handed out; ids only grow, so none is ever reused.</summary>
    internal static int timerID => Table.timerID;

    /// <summary>Starts measuring from now, so time spent before start-up completed is not counted.</summary>
    public static void Init() => Table.Init();

    /// <summary>Advances every timer by the real time since the previous call and fires those that are due.</summary>
    public static void Update() => Table.Update();

    /// <summary>Makes a paused timer and returns its id; it runs once <see cref="StartTimer"/> is called.</summary>
    public static int OnTimer(float time, bool isRepeat, OnTimerTick? tickCallBack, object? tickParam) =>
        Table.OnTimer(time, isRepeat, tickCallBack, tickParam);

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
}
