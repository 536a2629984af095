using Velloria.App.Account;
using Velloria.App.Ar;
using Velloria.App.Core;
using Velloria.App.Roses;

namespace Velloria.App.Ui.Screens;

/// <summary>
/// The main screen: the home of a signed-in user. The bottom bar lives under it with its home tab
/// ticked, and the 3D scene behind it is shown sharp.
/// </summary>
public sealed class MainUILogic : UILogic
{
    private FlowerStateChangeDelegate? _onFeedState;

    /// <summary>The feeding stock as the page last showed it: a later view counts up from it.</summary>
    public SeenFigure SeenStock { get; } = new();

    /// <summary>
    /// Subscribes to the user module's feed-state reports, once for the run. The page's figures (stock,
    /// current rose, streak) follow the account copy, which the view binds to while it is shown.
    /// </summary>
    public override void OnInitilize()
    {
        _onFeedState ??= OnFlowerFeedStateChange;
        UserModule.Instance.FlowerFeedStateChange -= _onFeedState;
        UserModule.Instance.FlowerFeedStateChange += _onFeedState;
    }

    /// <summary>Shows the main page unless it is shown already, and closes the user centre.</summary>
    public void ShowMainPage()
    {
        if (IsShow) return;
        ShowUI();
        getLogic<UserCenterUILogic>()?.CloseUI();
    }

    /// <summary>Leaves the main page and the bar for the user centre, unless it is shown already.</summary>
    public void ShowUserCenterPage()
    {
        var center = getLogic<UserCenterUILogic>();
        if (center is null || center.IsShow) return;
        CloseUI();
        getLogic<BottomBarUILogic>()?.CloseUI();
        center.ShowUI();
    }

    /// <summary>
    /// The server answered a feeding of rose <paramref name="id"/>. While the main page shows that
    /// rose, the watering effect plays on the water button and the button waits a day; otherwise
    /// nothing changes here. The stock and the streak are the account copy's (see <see cref="MainUI.ShowFed"/>).
    /// </summary>
    public void responseFeedFlowerSuccess(int id)
    {
        var rose = FlowerModule.Instance.GetFlowerInfoByID(id);
        if (rose is null || id != FlowerModule.Instance.GetCurrentFlowerID() || !IsShow) return;
        getUI<MainUI>()?.ShowFed();
    }

    public override void OnShow()
    {
        var bar = getLogic<BottomBarUILogic>();
        if (bar is { IsShow: false }) bar.ShowUI();
        bar?.CheckButton(BOTTOM_BUTTON.MAINPAGE);
        SetBlur(false);
        getUI<MainUI>()?.SetMainButtonState();
    }

    /// <summary>
    /// The scene behind other pages is blurred again; not under the AR screen, which shows itself before
    /// the main page closes and keeps the scene sharp.
    /// </summary>
    public override void OnClose() => SetBlur(getLogic<ARPageUILogic>() is not { IsShow: true });

    // A rose of the account has waited a day since its last feeding.
    private void OnFlowerFeedStateChange(int id)
    {
        if (id != FlowerModule.Instance.GetCurrentFlowerID() || !IsShow) return;
        if ((AppUser.Instance.mAccountData?.waterNum ?? 0) == 0) return;
        getUI<MainUI>()?.EnableWater();
    }

    private static void SetBlur(bool on)
    {
        if (AppMain.Ins?.PostCamBlur is { } blur) blur.Enabled = on;
    }
}
