using System.Collections;
using Velloria.App.Ui.Screens;
using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Routines;

namespace Velloria.App.Core;

/// <summary>
/// The root component through which the engine enters the app. Its references are set in the
/// start scene; when it is created it hands them to <see cref="App"/> and starts the app.
/// </summary>
public sealed class AppMain : Component
{
    public GameObject? UI_Root;
    public GameObject? ARRoot;
    public GameObject? FlowerRoot;
    public GameObject? UI_Camera;
    public SocialShare? SocialShare;
    public Velloria.Engine.Scene3D.PostBlur? PostCamBlur;

    /// <summary>The root component of the running app; set when it is created, never made on demand.</summary>
    public static AppMain Ins
    {
        get => AppSession.CurrentOrNull?.Root!;
        private set => AppSession.Current.Root = value;
    }

    protected override void OnCreate()
    {
        Ins = this;
        App.Instance.UI_Root = UI_Root;
        App.Instance.FlowerRoot = FlowerRoot;
        if (AppSession.Current.StartAfterFirstFrame) StartRoutine(StartAfterFirstFrame());
        else App.Start();
        // The root component, and everything hosted on it, lives for the whole run.
        World!.KeepAcrossScenes(GameObject);
    }

    // The first frame draws the start scene (the splash cover) alone; the app starts at the end of it.
    private IEnumerator StartAfterFirstFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        App.Start();
    }

    // From the first frame on, also before the app has started: the Escape check, the network hook and the timers.
    protected override void OnUpdate() => App.Update(EngineContext.Running.Time.DeltaTime);

    protected override void OnDestroy() => App.Destory();
}
