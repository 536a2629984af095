using System;
using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Templates;

namespace Velloria.App.Core;

/// <summary>Brings the app up on an engine: registers its components and places the start scene.</summary>
public static class AppLauncher
{
    /// <summary>The start scene: the root component with the UI root, the rose root and the splash cover.</summary>
    public const string StartScenePath = "Scenes/Start";

    /// <summary>The picture of the splash cover in the start scene, which its first frame draws (a window may decode it ahead).</summary>
    public const string SplashPicturePath = "UI/Splash";

    public static ComponentRegistry CreateComponentRegistry()
    {
        var registry = new ComponentRegistry();
        registry.RegisterAssembly(typeof(Component).Assembly);
        registry.RegisterAssembly(typeof(AppMain).Assembly);
        return registry;
    }

    /// <summary>
    /// Makes <paramref name="engine"/> the running engine, builds the app's session for it (unless the host
    /// built it already, see <see cref="AppSession"/>) and places the start scene, which starts the app.
    /// </summary>
    public static GameObject Launch(EngineContext engine) => Launch(engine, startAfterFirstFrame: false);

    /// <summary>
    /// As <see cref="Launch(EngineContext)"/>; with <paramref name="startAfterFirstFrame"/> the app's start (tables,
    /// modules, screens, the sign-in) waits until the first frame, with the splash cover, has been drawn: a window shows
    /// something at once.
    /// </summary>
    public static GameObject Launch(EngineContext engine, bool startAfterFirstFrame)
    {
        EngineContext.Current = engine;
        AppSession.For(engine).StartAfterFirstFrame = startAfterFirstFrame;
        var scene = engine.Resources.LoadTemplate(StartScenePath)
                    ?? throw new InvalidOperationException($"The start scene '{StartScenePath}' is missing from the resources.");
        return engine.World.Instantiate(scene);
    }
}
