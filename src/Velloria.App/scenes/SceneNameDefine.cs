namespace Velloria.App.Scenes;

/// <summary>The scene-table ids of the app's scenes.</summary>
public static class SceneNameDefine
{
    public const int MAIN_SCENE = 1;
    public const int LOGIN_SCENE = 3;
    public const int LOADING_SCENE = 4;
}
