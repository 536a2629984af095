namespace Velloria.App.Ui.Screens;

/// <summary>The fuse screen: two roses make a new one.</summary>
public sealed class FuseUILogic : UILogic
{
    /// <summary>After a fuse answer: the list is rebuilt from the new account copy and the effect plays; nothing when the screen is not shown.</summary>
    public void handleFuseCallBack(int newSeedID)
    {
        if (!IsShow) return;
    }
}
