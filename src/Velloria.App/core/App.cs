using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Input;
using Velloria.Engine.Platform;

namespace Velloria.App.Core;

/// <summary>The app's entry below the root component: keeps the screen awake, runs the loop, shuts down.</summary>
public sealed class App
{
    private readonly LogicMain _logic;

    internal App(LogicMain logic) => _logic = logic;

    /// <summary>The running session's entry object.</summary>
    public static App Instance => AppSession.Current.App;

    public GameObject? UI_Root;
    public GameObject? FlowerRoot;

    public static void Start()
    {
        EngineContext.Running.Display.SleepTimeout = DisplayState.NeverSleep;
        var app = Instance;
        app._logic.UI_Root = app.UI_Root;
        app._logic.Init();
    }

    /// <summary>One frame of the app. The delta is not used: timers measure real time themselves.</summary>
    public static void Update(float deltaTime)
    {
        _ = deltaTime;
        var engine = EngineContext.Running;
        if (engine.Input.GetKeyDown(KeyCode.Escape)) engine.Quit();
        Instance._logic.Update();
    }

    public static void Destory() => Instance._logic.Destory();
}
