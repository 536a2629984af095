namespace Velloria.Server.Tests.Support;

/// <summary>A time provider whose timers fire only when the test moves it on.</summary>
internal sealed class ManualTimeProvider : TimeProvider
{
    private readonly Lock sync = new();
    private readonly List<(TimeSpan Due, TimerCallback Callback, object? State)> timers = [];
    private TimeSpan now;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        lock (sync)
            timers.Add((now + dueTime, callback, state));
        return new Unstoppable();
    }

    /// <summary>Moves time on and fires the timers that became due (each once).</summary>
    public void Advance(TimeSpan by)
    {
        List<(TimeSpan Due, TimerCallback Callback, object? State)> due;
        lock (sync)
        {
            now += by;
            due = timers.Where(t => t.Due <= now).ToList();
            timers.RemoveAll(t => t.Due <= now);
        }
        foreach (var timer in due)
            timer.Callback(timer.State);
    }

    // Firing a timer whose waiter has finished does nothing, so these need not be stopped.
    private sealed class Unstoppable : ITimer
    {
        public bool Change(TimeSpan dueTime, TimeSpan period) => false;

        public void Dispose()
        {
        }

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
