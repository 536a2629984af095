using System.Collections.Generic;
using Velloria.App.Account;
using Velloria.App.Ar;
using Velloria.App.Diag;
using Velloria.App.Net;
using Velloria.App.Roses;

namespace Velloria.App.Core;

/// <summary>Initialises the game modules in their fixed order and keeps them in a list.</summary>
public sealed class GameLogic
{
    private static GameLogic? _instance;

    public static GameLogic Instance => _instance ??= new GameLogic();

    public readonly List<GameModule> mModuleList = new();

    public void Init()
    {
        // The network module comes first; the user module reads the stored user before start-up asks for it.
        Add(NetModule.Instance.Init());
        Add(UserModule.Instance.Init());
        Add(LoginModule.Instance.Init());
        Add(FlowerModule.Instance.Init());
        Add(ARModule.Instance.Init());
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

    internal static void Reset() => _instance = null;
}
