using Velloria.App.Core;
using Velloria.App.Ui;
using Velloria.App.Ui.Screens;

namespace Velloria.App.Ar;

/// <summary>
/// The AR screen: the current rose standing on the printed card, seen through the camera. Opening it
/// builds the AR scene and hides the bar; the main camera's blur is off meanwhile. Closing it in any
/// way removes the AR scene.
/// </summary>
public sealed class ARPageUILogic : UILogic
{
    public override void OnShow()
    {
        ARModule.Instance.ShowARFlower();
        SetBlur(false);
        getLogic<BottomBarUILogic>()?.CloseUI();
    }

    /// <summary>
    /// Removes the AR scene and switches the blur on again, except under the main page: returning to
    /// it shows the main page before the AR screen closes, and the main page shows its rose sharp.
    /// </summary>
    public override void OnClose()
    {
        ARModule.Instance.OnClose();
        SetBlur(getLogic<MainUILogic>() is not { IsShow: true });
    }

    private static void SetBlur(bool on)
    {
        if (AppMain.Ins?.PostCamBlur is { } blur) blur.Enabled = on;
    }
}
