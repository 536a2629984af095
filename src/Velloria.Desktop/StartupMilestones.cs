using System.Collections;
using System.Diagnostics;
using Velloria.App.Roses;
using Velloria.App.Ui;
using Velloria.App.Ui.Screens;
using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Routines;

namespace Velloria.Desktop;

/// <summary>
/// Writes two lines to the log as start-up passes them, each with the time since the process started: the end
/// of the first drawn frame, and the end of the first frame drawn with the main page open and a rose standing
/// on its stage. The start-up benchmark reads them; they also tell a user's log how long a start took.
/// </summary>
public sealed class StartupMilestones : Component
{
    /// <summary>The text of the first line, followed by the milliseconds.</summary>
    public const string FirstFrame = "Start-up: first frame drawn after ";

    /// <summary>The text of the second line, followed by the milliseconds.</summary>
    public const string MainPageWithRose = "Start-up: main page with the rose drawn after ";

    /// <summary>Places the component on an object of its own that lives for the whole run.</summary>
    public static void Place(EngineContext engine)
    {
        var go = new GameObject(nameof(StartupMilestones));
        engine.World.AddRoot(go);
        engine.World.KeepAcrossScenes(go);
        go.AddComponent<StartupMilestones>();
    }

    protected override void OnCreate() => StartRoutine(Watch());

    private IEnumerator Watch()
    {
        yield return WaitForEndOfFrame.Instance;
        Write(FirstFrame);
        // Checked at the end of each frame, after its drawing: a page opened and a rose built anywhere in the frame's
        // update (an answer handled in a task step, say) are drawn by then.
        do yield return WaitForEndOfFrame.Instance;
        while (!MainPageReady());
        Write(MainPageWithRose);
        GameObject.Destroy();
    }

    private static bool MainPageReady() =>
        UIManager.GetUILogic<MainUILogic>() is { IsShow: true } && FlowerModule.Instance.currentShowFlowerObj is not null;

    private static void Write(string what)
    {
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        EngineContext.Running.Log.Info(what + ((long)since.TotalMilliseconds).ToString(System.Globalization.CultureInfo.InvariantCulture) + " ms");
    }
}
