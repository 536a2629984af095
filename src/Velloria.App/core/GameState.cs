using Velloria.App.Scenes;

namespace Velloria.App.Core;

/// <summary>
/// One state of the game state machine. A state can run a watch (<see cref="sendTick(float)"/>) that
/// waits a bounded time for an answer: it ends by itself once more than <see cref="tickTimeOutTime"/>
/// seconds of update time have passed outside scene loading.
/// </summary>
public class GameState
{
    /// <summary>The state's own id.</summary>
    public uint StateName;

    /// <summary>The id of the state that <see cref="GameStateManager.EnterNextState"/> moves to; set at registration.</summary>
    public uint NextStateName;

    /// <summary>Id of the watch's timer; 0 when none.</summary>
    public int TimerID;

    /// <summary>A watch is running.</summary>
    public bool CheckTickTimeLong;

    /// <summary>How long a watch may run, in seconds.</summary>
    public float tickTimeOutTime = 3f;

    /// <summary>Seconds the current watch has run.</summary>
    public float HasSendTickTimeLong;

    public GameState()
    {
    }

    public GameState(uint stateName)
    {
        StateName = stateName;
    }

    /// <summary>Called once when the state is registered.</summary>
    public virtual void OnLoaded()
    {
    }

    public virtual void OnEnter()
    {
    }

    /// <summary>Removes the watch's timer.</summary>
    public virtual void OnLeave()
    {
        if (TimerID != 0) Timer.RemoveTimer(TimerID);
    }

    /// <summary>Per-update hook, called by <see cref="Update"/> unless the watch ran out in that update.</summary>
    public virtual void OnUpDate()
    {
    }

    public void Enter()
    {
        OnEnter();
    }

    public void Leave()
    {
        ClearWatch();
        OnLeave();
    }

    /// <summary>Without a time span there is nothing to watch.</summary>
    public void sendTick()
    {
    }

    /// <summary>Starts a watch with a running repeating timer of <paramref name="timeLong"/> seconds.</summary>
    public void sendTick(float timeLong)
    {
        CheckTickTimeLong = true;
        // A second watch replaces the first; its timer would otherwise run on for the rest of the run.
        if (TimerID != 0) Timer.RemoveTimer(TimerID);
        TimerID = Timer.OnTimer(timeLong, true, static _ => { }, null);
        Timer.StartTimer(TimerID);
    }

    /// <summary>
    /// Advances the watch by <paramref name="deltaTime"/> seconds (it stands at 0 while no watch runs or a
    /// scene loads); a watch that runs out ends here and the per-update hook is skipped this once.
    /// </summary>
    public void Update(float deltaTime)
    {
        if (!CheckTickTimeLong || SceneManager.Instance.IsInLoadScene)
        {
            HasSendTickTimeLong = 0f;
        }
        else
        {
            HasSendTickTimeLong += deltaTime;
            if (HasSendTickTimeLong > tickTimeOutTime)
            {
                ClearWatch();
                return;
            }
        }
        OnUpDate();
    }

    private void ClearWatch()
    {
        CheckTickTimeLong = false;
        HasSendTickTimeLong = 0f;
    }
}
