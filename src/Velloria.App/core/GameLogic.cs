using System.Collections.Generic;
using Velloria.App.Diag;

namespace Velloria.App.Core;

/// <summary>Initialises the game modules in their fixed order and keeps them in a list.</summary>
public sealed class GameLogic
{
    private readonly IReadOnlyList<GameModule> _order;

    /// <param name="order">The session's modules in the order they start (see <see cref="AppSession"/>).</param>
    internal GameLogic(IReadOnlyList<GameModule> order) => _order = order;

    public static GameLogic Instance => AppSession.Current.GameLogic;

    public readonly List<GameModule> mModuleList = new();

    /// <summary>
    /// Starts every module in the session's order: the network module first, and the user module, which reads
    /// the stored user, before start-up asks for it. Runs once; the list is never changed afterwards.
    /// </summary>
    public void Init()
    {
        foreach (var module in _order) Add(module.Init());
    }

    private void Add(GameModule module)
    {
        mModuleList.Add(module);
        GameDebug.Log("Start-up: module ready: " + module.GetType().Name);
    }

    public void Update()
    {
        foreach (var m in mModuleList) m.Update();
    }

    public void Destory()
    {
        foreach (var m in mModuleList) m.Destory();
    }
}
