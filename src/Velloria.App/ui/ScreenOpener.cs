namespace Velloria.App.Ui;

/// <summary>
/// Opens a registered screen by its screen class name, for the script runner's <c>open</c> step: it
/// lets an operator walk through screens that no control of the app opens (the in-app shop).
/// </summary>
public static class ScreenOpener
{
    /// <summary>Shows the screen whose class is <paramref name="screenClass"/>; true when it is shown afterwards.</summary>
    public static bool Open(string screenClass)
    {
        var id = UIManager.Instance.GetUIID(screenClass);
        if (id == 0 || UIBehaviourDefine.GetUILogicInstance(id) is not { } logic) return false;
        logic.ShowUI();
        return logic.IsShow;
    }
}
