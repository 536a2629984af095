using Velloria.App.Diag;
using Velloria.Engine;
using Velloria.Engine.Hosting;

namespace Velloria.Desktop;

/// <summary>Places the log console and the frames-per-second monitor over the app (--log-console).</summary>
public static class LogConsoleOverlay
{
    public const string ObjectName = "Log Console";

    /// <summary>
    /// Puts both on one object that survives scene changes, before the app starts so that the console
    /// also records the start-up; the console is shown at once.
    /// </summary>
    public static TLogConsole Place(EngineContext engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // The app's components reach the engine they run on through the running context.
        EngineContext.Current = engine;
        var go = new GameObject(ObjectName);
        var console = go.AddComponent<TLogConsole>();
        go.AddComponent<PerformMonitor>();
        engine.World.AddRoot(go);
        engine.World.KeepAcrossScenes(go);
        console.bShowUI = true;
        return console;
    }
}
