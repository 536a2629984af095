/*
 * Checks the static Timer table by moving the engine's clock by hand and calling Timer.Update
 * directly, without running engine frames. Each callback adds an entry to a shared list, so the
 * list shows which timers fired, how often and in what order. A timer is made paused by OnTimer,
 * begins to count with StartTimer, and is checked against its interval on each Update. As the
 * table is static, the constructor calls Timer.Init so that no test sees the timers of another.
 */
using Velloria.App.Tests.Support;
using Timer = Velloria.App.Core.Timer;

namespace Velloria.App.Tests.Core;

public sealed class TimerTests : IDisposable
{
    private readonly TestEngine _engine;
    private readonly List<object?> _calls = new();

    // A new session's timer table: no timers, ids from 1.
    public TimerTests()
    {
        _engine = new TestEngine();
        Timer.Init();
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>Lets real time pass, then runs the per-frame advance.</summary>
    private void Frame(double seconds)
    {
        // The clock moves first, because Update counts the time that has passed since the last
        // measurement.
        _engine.Clock.Advance(seconds);
        Timer.Update();
    }

    /// <summary>
    /// Makes and starts a timer that records its parameter. A null parameter is recorded too, so
    /// the number of entries is still the number of calls.
    /// </summary>
    private int Started(float interval, bool repeat, object? param = null)
    {
        var id = Timer.OnTimer(interval, repeat, p => _calls.Add(p), param);
        Timer.StartTimer(id);
        return id;
    }

    [Fact]
    public void Ids_CountUpFromOne_AndAreNeverReused()
    {
        Assert.Equal(1, Timer.OnTimer(1f, true, null, null));
        Assert.Equal(2, Timer.OnTimer(1f, true, null, null));
        // Removes the highest id, so the 3 that follows shows ids come from a counter and not from
        // the table's size or largest key.
        Timer.RemoveTimer(2);
        Assert.Equal(3, Timer.OnTimer(1f, true, null, null));
        Timer.StopAllTimer();
        Assert.Empty(Timer.timerTick);
        // StopAllTimer empties the table but leaves the id counter alone.
        Assert.Equal(4, Timer.OnTimer(1f, true, null, null));
    }

    [Fact]
    public void NewTimer_StaysPaused_UntilStarted()
    {
        var id = Timer.OnTimer(1f, true, p => _calls.Add(p), null);
        Frame(5);
        Assert.Empty(_calls);

        Timer.StartTimer(id);
        Frame(0.75);
        Assert.Empty(_calls); // nothing was accumulated while paused
        // 0.75 + 0.25 is exactly 1 in floating point, so the timer fires on reaching its interval,
        // without having to pass it. The tests use quarter seconds for this reason.
        Frame(0.25);
        Assert.Single(_calls);
    }

    [Fact]
    public void OneShot_FiresOnceWithItsParameter_ThenIsGone()
    {
        var param = new object();
        var id = Started(1f, repeat: false, param);

        // Fires here; the two further frames show that it does not fire again.
        Frame(1);
        Frame(1);
        Frame(1);

        Assert.Same(param, Assert.Single(_calls));
        Assert.False(Timer.timerTick.ContainsKey(id));
        Timer.RemoveTimer(id); // already gone: ignored
    }

    [Fact]
    public void LongFrame_FiresOnce_AndDropsTheExcess()
    {
        Started(1f, repeat: true);

        Frame(5);
        Assert.Single(_calls);

        // The 4 seconds beyond the interval were not carried over: a full interval is needed again.
        Frame(0.75);
        Assert.Single(_calls);
        Frame(0.25);
        Assert.Equal(2, _calls.Count);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void IntervalOfZeroOrLess_FiresOnEveryUpdate(float interval)
    {
        Started(interval, repeat: true);
        // The clock does not move between these calls: with an interval of zero or less, no time
        // has to pass for the timer to be due.
        Timer.Update();
        Timer.Update();
        Timer.Update();
        Assert.Equal(3, _calls.Count);
    }

    [Fact]
    public void OneShotWithoutCallback_NeverFiresAndStays()
    {
        var id = Timer.OnTimer(0.5f, false, null, null);
        Timer.StartTimer(id);
        Frame(1);
        Frame(1);
        // Two full intervals have gone by, yet the entry is still there: without a callback a
        // one-shot is not removed when its time is up, so its owner has to call RemoveTimer.
        Assert.True(Timer.timerTick.ContainsKey(id));
    }

    // A timer 0.75 s into a 1 s interval is changed, left for a long frame (unless it keeps running),
    // started again, and then needs this many quarter seconds to fire.
    [Theory]
    [InlineData(nameof(Timer.PauseTimer), true, 1)]
    [InlineData(nameof(Timer.PauseAllTimer), true, 1)]
    [InlineData(nameof(Timer.StopTimer), true, 4)]
    [InlineData(nameof(Timer.RestartTimer), false, 4)]
    public void ChangedTimer_FiresAfterWhatItKept(string change, bool holds, int quartersToFire)
    {
        var id = Started(1f, repeat: true);
        Frame(0.75);

        switch (change)
        {
            case nameof(Timer.PauseTimer): Timer.PauseTimer(id); break;
            case nameof(Timer.PauseAllTimer): Timer.PauseAllTimer(); break;
            case nameof(Timer.StopTimer): Timer.StopTimer(id); break;
            // Sets the time back to zero but keeps the timer running, so this case skips the long
            // frame and the new start below.
            case nameof(Timer.RestartTimer): Timer.RestartTimer(id); break;
        }
        if (holds)
        {
            // Five seconds would be enough to fire, so silence shows that a held timer gathers no
            // time.
            Frame(5);
            Assert.Empty(_calls);
            Assert.True(Timer.timerTick.ContainsKey(id));
            Timer.StartTimer(id);
        }

        var quarters = 0;
        // The limit of 10 keeps a timer that never fires from looping forever; the comparison
        // below then fails.
        while (_calls.Count == 0 && quarters < 10)
        {
            Frame(0.25);
            quarters++;
        }
        // Pausing keeps the 0.75 s, so one quarter is missing. Stopping and restarting drop it, so
        // all four are needed.
        Assert.Equal(quartersToFire, quarters);
    }

    [Fact]
    public void ReStartAllTimer_ResumesEveryTimer_WithoutResettingThem()
    {
        var paused = Timer.OnTimer(1f, true, _ => _calls.Add("paused"), null);
        var stopped = Timer.OnTimer(1f, true, _ => _calls.Add("stopped"), null);
        Timer.OnTimer(1f, true, _ => _calls.Add("never started"), null);
        Timer.StartTimer(paused);
        Timer.StartTimer(stopped);
        Frame(0.75);
        Timer.PauseTimer(paused);
        Timer.StopTimer(stopped);

        // Afterwards the paused timer stands at 0.75 s and the other two at 0, all running. The
        // next 0.25 s fires only the first; 0.75 s more brings the other two to 1 s, while the
        // first has reached just 0.75 s again.
        Timer.ReStartAllTimer();
        Frame(0.25);
        Assert.Equal(["paused"], _calls);
        Frame(0.75);
        Assert.Equal(["paused", "stopped", "never started"], _calls);
    }

    [Fact]
    public void CallbacksMayChangeTheTable_DuringThePass()
    {
        // These ids are filled in after the first timer is made. Its callback reads the variables
        // only when it runs, during Frame, and by then they hold the real ids.
        var removed = 0;
        var paused = 0;
        var created = 0;
        // Created in this order, so the pass visits the first timer before the other two.
        var first = Timer.OnTimer(1f, true, _ =>
        {
            _calls.Add("first");
            Timer.RemoveTimer(removed);
            Timer.PauseTimer(paused);
            // With an interval of 0 it would fire if this pass visited it, so its absence from the
            // calls shows that it did not.
            created = Timer.OnTimer(0f, true, _ => _calls.Add("created"), null);
            Timer.StartTimer(created);
        }, null);
        removed = Timer.OnTimer(1f, true, _ => _calls.Add("removed"), null);
        paused = Timer.OnTimer(1f, true, _ => _calls.Add("paused"), null);
        Timer.StartTimer(first);
        Timer.StartTimer(removed);
        Timer.StartTimer(paused);

        Frame(1);
        // The removed timer is still visited in this pass; the paused one is not;
        // the new one waits for the next update.
        Assert.Equal(["first", "removed"], _calls);

        // No time has passed, so only the timer with interval 0 is due.
        Timer.Update();
        Assert.Equal(["first", "removed", "created"], _calls);
        Assert.False(Timer.timerTick.ContainsKey(removed));
    }

    [Fact]
    public void FailingCallback_EndsThePass_AndKeepsItsTime()
    {
        var failures = 1;
        var failing = Timer.OnTimer(1f, false, _ =>
        {
            // The first call finds 1 and throws; the second finds 0 and records its entry.
            if (failures-- > 0) throw new InvalidOperationException("callback failed");
            _calls.Add("failing");
        }, null);
        var later = Timer.OnTimer(1f, true, _ => _calls.Add("later"), null);
        Timer.StartTimer(failing);
        Timer.StartTimer(later);

        _engine.Clock.Advance(1);
        // The exception leaves Update, so the timers after the failing one are not visited in that
        // pass.
        Assert.Throws<InvalidOperationException>(Timer.Update);
        Assert.Empty(_calls);
        Assert.True(Timer.timerTick.ContainsKey(failing)); // neither reset nor removed

        // With no time passing, the failed one-shot fires on its kept time; the timer the failed
        // pass never reached has accumulated nothing yet.
        Timer.Update();
        Assert.Equal(["failing"], _calls);
        Assert.False(Timer.timerTick.ContainsKey(failing));

        // The later timer still needs a full second: the one that passed before the failure was
        // never credited to it.
        Frame(1);
        Assert.Equal(["failing", "later"], _calls);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void Init_StartsMeasuringFromNow(bool init, int callsAtFirstUpdate)
    {
        _engine.Clock.Advance(10);
        // The ten seconds passed before this timer existed. Without another Init, Update still
        // measures from the one in the constructor, so all ten count towards the 1 s interval and
        // the timer fires at once. After a new Init nothing is due.
        Started(1f, repeat: true);
        if (init) Timer.Init();

        Timer.Update();
        Assert.Equal(callsAtFirstUpdate, _calls.Count);
    }

    [Fact]
    public void UnknownIds_AreIgnored()
    {
        Started(1f, repeat: true);
        Timer.StartTimer(99);
        Timer.PauseTimer(99);
        Timer.StopTimer(99);
        Timer.RestartTimer(99);
        Timer.RemoveTimer(99);

        // The known timer still fires after its normal interval, so the calls with id 99 neither
        // paused nor reset it.
        Frame(1);
        Assert.Single(Timer.timerTick);
        Assert.Single(_calls);
    }
}
