using Velloria.App.Tables;

namespace Velloria.App.Scenes;

/// <summary>Registration of the scenes of the scene table.</summary>
public static class SceneRegister
{
    /// <summary>Walks the scene table's rows; the scenes need nothing registered beyond their rows.</summary>
    public static void RegisteAllScene()
    {
        foreach (var row in TableManager.Instance.GetTable<SceneTable>()) _ = row;
    }
}
