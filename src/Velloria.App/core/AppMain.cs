using Velloria.App.Ui.Screens;
using Velloria.Engine;
using Velloria.Engine.Hosting;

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
        App.Start();
        // The root component, and everything hosted on it, lives for the whole run.
        World!.KeepAcrossScenes(GameObject);
    }

    protected override void OnUpdate() => App.Update(EngineContext.Running.Time.DeltaTime);

    protected override void OnDestroy() => App.Destory();
}
