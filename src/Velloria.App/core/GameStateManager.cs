using System;
using System.Collections.Generic;
using Velloria.App.Scenes;

namespace Velloria.App.Core;

/// <summary>
/// The registry of game states: the current state, each state's next state, and the moves between them.
/// Entering a state marks the scene manager as loading a scene; nothing here clears that flag.
/// </summary>
public sealed class GameStateManager
{
    public static GameStateManager Instance => AppSession.Current.States;

    /// <summary>Notified by <see cref="ChangeGameStateComplete"/>.</summary>
    public static Action<uint>? ChangeStateComplete
    {
        get => Instance.changeStateComplete;
        set => Instance.changeStateComplete = value;
    }

    private Action<uint>? changeStateComplete;

    /// <summary>Id of the state before the last change.</summary>
    public uint LastState;

    /// <summary>Id of the current state; 0 for none.</summary>
    public uint CurrentStateName;

    /// <summary>Id asked for by the last <see cref="EnterState"/>.</summary>
    public uint NextStateName;

    /// <summary>The current state; before any move, a plain state with id 0.</summary>
    public GameState CurrentState = new();

    /// <summary>Registered states by id.</summary>
    public readonly Dictionary<uint, GameState> stateList = new();

    /// <summary>Registers <paramref name="state"/> under its own id with <paramref name="nextState"/> as its next state; an id registers once.</summary>
    public void RegistState(GameState state, uint nextState)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.NextStateName = nextState;
        state.OnLoaded();
        stateList.Add(state.StateName, state);
    }

    /// <summary>
    /// Moves to <paramref name="gameState"/>. Asking for the current id does nothing at all; asking for an
    /// unregistered id records the request (<see cref="NextStateName"/>, <see cref="LastState"/>) and stays.
    /// </summary>
    public void EnterState(uint gameState)
    {
        if (gameState == CurrentStateName) return;
        SceneManager.Instance.IsInLoadScene = true;
        NextStateName = gameState;
        LastState = CurrentStateName;
        if (!stateList.TryGetValue(gameState, out var next)) return;
        if (CurrentStateName != 0) CurrentState.Leave();
        CurrentStateName = gameState;
        CurrentState = next;
        next.OnEnter();
    }

    /// <summary>Moves to the current state's next state when both are registered; <see cref="LastState"/> is set in any case.</summary>
    public void EnterNextState()
    {
        if (CurrentStateName == 0) return;
        LastState = CurrentStateName;
        if (!stateList.TryGetValue(CurrentStateName, out var current)) return;
        if (!stateList.TryGetValue(current.NextStateName, out var next)) return;
        current.Leave();
        CurrentStateName = current.NextStateName;
        CurrentState = next;
        next.OnEnter();
    }

    public void ChangeGameStateComplete(uint state)
    {
        ChangeStateComplete?.Invoke(state);
    }

    /// <summary>Advances the current state, if there is one.</summary>
    public void Update(float deltaTime)
    {
        if (CurrentStateName != 0) CurrentState.Update(deltaTime);
    }
}
