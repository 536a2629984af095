/*
 * Checks the state machine through its call order and the ids it records, then the watch that
 * sendTick starts on a state. Register builds a Probe, links it to its next state and hands it to
 * the manager; the hooks append to the shared _calls, which many tests clear after setting up so
 * that they compare the step under test alone. Several watch tests call Update on the state
 * itself, without entering it. The scene loading flag is shared too: entering a state sets it, and
 * while it is set the watch gains no time.
 */
using Velloria.App.Core;
using Velloria.App.Scenes;
using Velloria.App.Tests.Support;
using Timer = Velloria.App.Core.Timer;

namespace Velloria.App.Tests.Core;

public sealed class GameStateManagerTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly List<string> _calls = new();

    public void Dispose() => _engine.Dispose();

    private sealed class Probe(uint id, List<string> calls) : GameState(id)
    {
        public override void OnLoaded() => calls.Add("loaded " + StateName);
        public override void OnEnter() => calls.Add("enter " + StateName);
        public override void OnLeave()
        {
            calls.Add("leave " + StateName);
            // Unlike the other hooks this one also runs the base version, so that the clean-up on
            // leaving, such as ending a running watch, still takes place.
            base.OnLeave();
        }
        public override void OnUpDate() => calls.Add("update " + StateName);
    }

    private Probe Register(eGameState id, eGameState next)
    {
        var s = new Probe((uint)id, _calls);
        GameStateManager.Instance.RegistState(s, (uint)next);
        return s;
    }

    [Fact]
    public void Registration_SetsTheNextState_AndCallsOnLoaded_OnceOnly()
    {
        var login = Register(eGameState.LOGIN, eGameState.MAIN);
        Assert.Equal((uint)eGameState.MAIN, login.NextStateName);
        Assert.Equal(["loaded 1"], _calls);
        // 1 is the id of LOGIN, so this is a second registration under a taken id.
        Assert.Throws<ArgumentException>(() => GameStateManager.Instance.RegistState(new Probe(1, _calls), 2));
    }

    [Fact]
    public void EnterState_LeavesTheCurrentState_EntersTheNew_AndMarksSceneLoading()
    {
        var m = GameStateManager.Instance;
        Register(eGameState.LOGIN, eGameState.MAIN);
        var main = Register(eGameState.MAIN, eGameState.NONE);
        m.EnterState(1);
        // Entering a state sets this flag, so it is cleared to show that the next call sets it
        // again.
        SceneManager.Instance.IsInLoadScene = false;
        _calls.Clear();

        m.EnterState(7);

        Assert.Equal(["leave 1", "enter 7"], _calls);
        Assert.Same(main, m.CurrentState);
        // The manager's NextStateName is the id last asked for, 7, and not MAIN's own link, which
        // is NONE.
        Assert.Equal((7u, 1u, 7u), (m.CurrentStateName, m.LastState, m.NextStateName));
        Assert.True(SceneManager.Instance.IsInLoadScene);
    }

    [Fact]
    public void EnterState_OfTheCurrentId_DoesNothing_NotEvenToLastState()
    {
        var m = GameStateManager.Instance;
        Register(eGameState.LOGIN, eGameState.MAIN);
        Register(eGameState.MAIN, eGameState.NONE);
        m.EnterState(1);
        m.EnterState(7);
        SceneManager.Instance.IsInLoadScene = false;
        _calls.Clear();

        m.EnterState(7);

        Assert.Empty(_calls);
        // LastState stays 1; had the call been treated as a change it would now be 7.
        Assert.Equal((7u, 1u), (m.CurrentStateName, m.LastState));
        Assert.False(SceneManager.Instance.IsInLoadScene);
    }

    [Fact]
    public void EnterState_OfAnUnregisteredId_RecordsTheRequest_AndStays()
    {
        var m = GameStateManager.Instance;
        var login = Register(eGameState.LOGIN, eGameState.MAIN);
        m.EnterState(1);
        _calls.Clear();

        m.EnterState(11);

        Assert.Empty(_calls);
        Assert.Same(login, m.CurrentState);
        // LastState takes the current id, 1, although no change follows, and NextStateName keeps
        // the 11 that was asked for.
        Assert.Equal((1u, 1u, 11u), (m.CurrentStateName, m.LastState, m.NextStateName));
    }

    [Fact]
    public void EnterNextState_FollowsTheLink_OrChangesOnlyLastState()
    {
        var m = GameStateManager.Instance;
        m.EnterNextState(); // no current state: nothing
        Assert.Equal(0u, m.LastState);

        Register(eGameState.LOGIN, eGameState.LOADING);
        Register(eGameState.LOADING, eGameState.MAIN); // MAIN is never registered
        m.EnterState(1);
        _calls.Clear();

        m.EnterNextState();
        Assert.Equal(["leave 1", "enter 2"], _calls);
        Assert.Equal((2u, 1u), (m.CurrentStateName, m.LastState));

        _calls.Clear();
        m.EnterNextState();
        Assert.Empty(_calls);
        // LastState goes from 1 to 2 although MAIN is missing and state 2 stays current without
        // its leave hook running.
        Assert.Equal((2u, 2u), (m.CurrentStateName, m.LastState));
    }

    [Fact]
    public void Update_RunsTheCurrentStatesHook_OnlyWhenThereIsOne()
    {
        var m = GameStateManager.Instance;
        Register(eGameState.LOGIN, eGameState.MAIN);
        m.Update(0.1f);
        Assert.Equal(["loaded 1"], _calls);

        m.EnterState(1);
        _calls.Clear();
        m.Update(0.1f);
        Assert.Equal(["update 1"], _calls);
    }

    [Theory]
    // update steps (seconds), scene loading, watch still running afterwards, watch time afterwards
    [InlineData(new[] { 1f, 1f, 1f }, false, true, 3f)]       // exactly the time-out: still running
    [InlineData(new[] { 1f, 1f, 1.5f }, false, false, 0f)]    // past it: ended
    [InlineData(new[] { 2f, 2f, 2f }, true, true, 0f)]        // a scene loads: the time stays 0
    public void Watch_EndsByItself_OnlyOutsideSceneLoading(float[] steps, bool loading, bool running, float time)
    {
        var state = Register(eGameState.LOGIN, eGameState.MAIN);
        SceneManager.Instance.IsInLoadScene = loading;
        // The 1 is the timer's interval and not the time-out, which is 3 s: steps adding up to 3
        // keep the watch on, 3.5 ends it and sets the time back to 0.
        state.sendTick(1f);

        foreach (var s in steps) state.Update(s);

        Assert.Equal(running, state.CheckTickTimeLong);
        Assert.Equal(time, state.HasSendTickTimeLong);
    }

    [Fact]
    public void Watch_RunningOut_SkipsTheHook_ForThatUpdateOnly()
    {
        var state = Register(eGameState.LOGIN, eGameState.MAIN);
        SceneManager.Instance.IsInLoadScene = false;
        state.sendTick(1f);
        _calls.Clear();

        // 3.5 s in one step passes the 3 s limit, so this update ends the watch in place of the
        // hook; the next has no watch to end and reaches the hook.
        state.Update(3.5f);
        Assert.Empty(_calls);
        state.Update(3.5f);
        Assert.Equal(["update 1"], _calls);
    }

    [Fact]
    public void Watch_HasARunningTimer_ThatLeavingTheStateRemoves()
    {
        var m = GameStateManager.Instance;
        var login = Register(eGameState.LOGIN, eGameState.MAIN);
        Register(eGameState.MAIN, eGameState.NONE);
        m.EnterState(1);
        SceneManager.Instance.IsInLoadScene = false;
        login.sendTick(1f);
        login.Update(1f);
        Assert.True(Timer.timerTick.TryGetValue(login.TimerID, out var timer));
        Assert.False(timer!.isPause);

        m.EnterState(7);

        Assert.False(Timer.timerTick.ContainsKey(login.TimerID));
        Assert.False(login.CheckTickTimeLong);
        Assert.Equal(0f, login.HasSendTickTimeLong);
    }

    [Fact]
    public void SecondWatch_ReplacesTheFirstTimer()
    {
        var state = Register(eGameState.LOGIN, eGameState.MAIN);
        state.sendTick(1f);
        // Kept now, because the second sendTick gives TimerID a new value.
        var first = state.TimerID;
        state.sendTick(2f);

        Assert.False(Timer.timerTick.ContainsKey(first));
        Assert.Equal(2f, Timer.timerTick[state.TimerID].timeLong);
        Assert.Single(Timer.timerTick);
    }

    [Fact]
    public void ChangeGameStateComplete_NotifiesTheCallback_WhenSet()
    {
        GameStateManager.Instance.ChangeGameStateComplete(3); // none set: nothing
        var seen = new List<uint>();
        GameStateManager.ChangeStateComplete = seen.Add;
        GameStateManager.Instance.ChangeGameStateComplete(7);
        // The 3 was reported before the callback was set and is not delivered later.
        Assert.Equal([7u], seen);
    }
}
