using Velloria.Engine.Routines;

namespace Velloria.Engine.Scenes;

/// <summary>A scene load under way; routines yield it and go on once the scene is in place.</summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>Empty when the scene was loaded; otherwise why not.</summary>
    public string Error { get; internal set; } = string.Empty;
}
