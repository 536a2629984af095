namespace Velloria.App.Scenes;

/// <summary>Kinds of scene.</summary>
public enum SceneType
{
    eSceneMain = 1,
    eSceneLogin = 2,
}
