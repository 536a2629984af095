using Velloria.Engine.Hosting;
using Velloria.Engine.Ui;

namespace Velloria.Engine.Scene3D;

/// <summary>The frame time of the engine a world belongs to, for components that move with time.</summary>
internal static class SceneTime
{
    /// <summary>Seconds since the previous frame of the world's engine (0 when it has none).</summary>
    public static float DeltaFor(World? world)
    {
        var context = UiEventSystem.Of(world)?.Context ?? EngineContext.Current;
        return context?.Time.DeltaTime ?? 0f;
    }
}
