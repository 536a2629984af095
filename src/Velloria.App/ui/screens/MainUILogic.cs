namespace Velloria.App.Ui.Screens;

/// <summary>
/// The main screen: the home of a signed-in user. The bottom bar lives under it with its home tab
/// ticked, and the 3D scene behind it is shown sharp.
/// </summary>
public sealed class MainUILogic : UILogic
{
    /// <summary>Shows the main page unless it is shown already, and closes the user centre.</summary>
    public void ShowMainPage()
    {
        if (IsShow) return;
        ShowUI();
        getLogic<UserCenterUILogic>()?.CloseUI();
    }

    public override void OnShow()
    {
        var bar = getLogic<BottomBarUILogic>();
        if (bar is { IsShow: false }) bar.ShowUI();
        bar?.CheckButton(BOTTOM_BUTTON.MAINPAGE);
        SetBlur(false);
        getUI<MainUI>()?.SetMainButtonState();
    }

    public override void OnClose() => SetBlur(true);

    private static void SetBlur(bool on)
    {
        if (AppMain.Ins?.PostCamBlur is { } blur) blur.Enabled = on;
    }
}
