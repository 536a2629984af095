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
    public static GameObject Launch(EngineContext engine)
    {
        EngineContext.Current = engine;
        AppSession.For(engine);
        var scene = engine.Resources.LoadTemplate(StartScenePath)
                    ?? throw new InvalidOperationException($"The start scene '{StartScenePath}' is missing from the resources.");
        return engine.World.Instantiate(scene);
    }
}
