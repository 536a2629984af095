namespace Velloria.App.Core;

/// <summary>Ids of the game states; 0 means no state.</summary>
public enum eGameState : uint
{
    NONE = 0,
    LOGIN = 1,
    LOADING = 2,
    MAIN = 7,
    SCENELOADING = 11,
}
