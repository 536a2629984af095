using Velloria.App.Net;

namespace Velloria.App.Ui.Screens;

/// <summary>The fuse screen: two roses make a new one.</summary>
public sealed class FuseUILogic : UILogic
{
    /// <summary>
    /// After a fuse answer: the list is rebuilt from the new account copy (the parents now rest, a new seed is not
    /// listed) and the effect plays; nothing when the screen is not shown. The new rose's id is not needed here.
    /// </summary>
    public void handleFuseCallBack(int newSeedID)
    {
        if (!IsShow) return;
        var ui = getUI<FuseUI>();
        if (ui is null) return;
        ui.ShowFlowerList();
        ui.ShowFuceEffect();
        ui.ShowFused();
    }

    /// <summary>What a fuse of the two picked roses may bring, or why it would be refused; nothing when the screen is not shown.</summary>
    public void ShowPreview(FusePreviewResultData data)
    {
        if (!IsShow) return;
        getUI<FuseUI>()?.ShowPreview(data);
    }
}
