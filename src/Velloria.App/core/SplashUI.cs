using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Ui;

namespace Velloria.App.Core;

/// <summary>The cover shown while the app starts; it removes itself after about three seconds of frames.</summary>
public sealed class SplashUI : Component
{
    public UiTexture? SplashTexture;

    /// <summary>Seconds left before the cover goes.</summary>
    public float transparent = 3.0f;

    public static SplashUI? Instance => AppSession.CurrentOrNull?.Splash;

    protected override void OnStart() => AppSession.Current.Splash = this;

    protected override void OnUpdate()
    {
        if (transparent <= 0) GameObject.Destroy();
        transparent -= EngineContext.Running.Time.DeltaTime;
    }

    /// <summary>Removes the cover at once.</summary>
    public void Close() => World?.DestroyNow(GameObject);

    protected override void OnDestroy()
    {
        if (AppSession.CurrentOrNull is { } session && session.Splash == this) session.Splash = null;
        // The cover's picture is drawn once in a run: its GPU copy (with its mip levels, some megabytes) goes with it.
        EngineContext.Current?.Resources.UnloadUnusedAssets();
    }
}
