using Velloria.App.Core;

namespace Velloria.App.Scenes;

/// <summary>The scene manager: changes the engine scene by scene id and keeps the loading flag.</summary>
public sealed partial class SceneManager
{
    public static SceneManager Instance => AppSession.Current.Scenes;

    /// <summary>A scene is being loaded. Set by the game state machine when it changes state; nothing clears it.</summary>
    public bool IsInLoadScene = true;
}
