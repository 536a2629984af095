namespace Velloria.App.Scenes;

/// <summary>Indexes of engine scenes.</summary>
public static class SceneIndex
{
    public const int MainEntry = 1;
}
