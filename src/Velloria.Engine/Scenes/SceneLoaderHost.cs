namespace Velloria.Engine.Scenes;

/// <summary>The component on which the scene loader runs its loads.</summary>
public sealed class SceneLoaderHost : Component
{
}
