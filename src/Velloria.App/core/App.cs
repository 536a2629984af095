using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Input;
using Velloria.Engine.Platform;

namespace Velloria.App.Core;

/// <summary>The app's entry below the root component: keeps the screen awake, runs the loop, shuts down.</summary>
public sealed class App
{
    private static App? _instance;

    public static App Instance => _instance ??= new App();

    public GameObject? UI_Root;
    public GameObject? FlowerRoot;

    public static void Start()
    {
        EngineContext.Running.Display.SleepTimeout = DisplayState.NeverSleep;
        LogicMain.Instance.UI_Root = Instance.UI_Root;
        LogicMain.Instance.Init();
    }

    /// <summary>One frame of the app. The delta is not used: timers measure real time themselves.</summary>
    public static void Update(float deltaTime)
    {
        _ = deltaTime;
        var engine = EngineContext.Running;
        if (engine.Input.GetKeyDown(KeyCode.Escape)) engine.Quit();
        LogicMain.Instance.Update();
    }

    public static void Destory() => LogicMain.Instance.Destory();

    internal static void Reset() => _instance = null;
}
