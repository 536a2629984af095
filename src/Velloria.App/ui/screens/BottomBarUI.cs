using Velloria.App.Net;
using Velloria.Engine.Hosting;
using Velloria.Engine.Ui;

namespace Velloria.App.Ui.Screens;

/// <summary>
/// The bottom tab bar's view: home, my roses, shop and me. A ticked tab shows its pill and a bold
/// caption. The widgets are set in the bar's template; a template without some of them still shows.
/// </summary>
public sealed class BottomBarUI : BaseUIInterface
{
    /// <summary>Language text of the title of a message box.</summary>
    private const int NoticeTitleText = 9;

    /// <summary>Language text "Coming soon".</summary>
    private const int ComingSoonText = 8;

    public UiButton? Button_Main;
    public UiButton? Button_Flower;
    public UiButton? Button_Shop;
    public UiButton? Button_Loginfo;

    /// <summary>The dot on the me tab while the account has unread notices.</summary>
    public Velloria.Engine.GameObject? NoticeDot;

    private System.Action? _onNotices;

    protected override void OnCreate()
    {
        _onNotices = ShowNoticeDot;
        Velloria.App.Reminders.NoticeBoard.Instance.Changed += _onNotices;
        ShowNoticeDot();
        foreach (var tab in Tabs())
        {
            if (tab is null) continue;
            tab.StateChanged += OnTabStateChanged;
            OnTabStateChanged(tab);
        }
        if (Button_Main is not null) Button_Main.Click += OnMainClick;
        if (Button_Flower is not null) Button_Flower.Click += OnFlowerClick;
        if (Button_Shop is not null) Button_Shop.Click += OnShopClick;
        if (Button_Loginfo is not null) Button_Loginfo.Click += OnLoginfoClick;
    }

    /// <summary>Ticks the tab of <paramref name="button"/> and clears the others; an unknown tab changes nothing.</summary>
    public void CheckButton(BOTTOM_BUTTON button)
    {
        if (button is < BOTTOM_BUTTON.MAINPAGE or >= BOTTOM_BUTTON.UNKNOWN) return;
        SetTicked(Button_Main, button == BOTTOM_BUTTON.MAINPAGE);
        SetTicked(Button_Flower, button == BOTTOM_BUTTON.MYFLOWER);
        SetTicked(Button_Shop, button == BOTTOM_BUTTON.SHOP);
        SetTicked(Button_Loginfo, button == BOTTOM_BUTTON.MYINFO);
    }

    protected override void OnDestroy()
    {
        if (_onNotices is not null) Velloria.App.Reminders.NoticeBoard.Instance.Changed -= _onNotices;
    }

    private void ShowNoticeDot() => NoticeDot?.SetActive(Velloria.App.Reminders.NoticeBoard.Instance.Unread > 0);

    private UiButton?[] Tabs() => [Button_Main, Button_Flower, Button_Shop, Button_Loginfo];

    private static void SetTicked(UiButton? tab, bool ticked)
    {
        if (tab is not null) tab.Ticked = ticked;
    }

    // The caption of a ticked tab is bold; its tints come from the tab's looks.
    private static void OnTabStateChanged(UiButton tab)
    {
        var caption = tab.GameObject.Find("Caption")?.GetComponent<UiLabel>();
        if (caption is null) return;
        var style = tab.Ticked ? FontStyle.Bold : FontStyle.Regular;
        if (caption.Style != style) caption.Style = style;
    }

    private void OnMainClick(UiButton button) => getLogic<MainUILogic>()?.ShowMainPage();

    private void OnFlowerClick(UiButton button) => MessageBox.Show(NoticeTitleText, ComingSoonText);

    private void OnShopClick(UiButton button) => AddressOpener.Open(ShopAddress());

    private void OnLoginfoClick(UiButton button)
    {
        SetTicked(Button_Main, false);
        getLogic<MainUILogic>()?.ShowUserCenterPage();
    }

    /// <summary>The setting that holds the shop's product page.</summary>
    public const string ShopUrlSetting = "ShopUrl";

    /// <summary>
    /// The shop's product page: the <see cref="ShopUrlSetting"/> setting, or else the product page
    /// of the game server the app signs in to.
    /// </summary>
    public static string ShopAddress()
    {
        var url = EngineContext.Running.Settings.GetString(ShopUrlSetting);
        if (!string.IsNullOrWhiteSpace(url)) return url;
        var server = NetService.Instance.gameServerUrl;
        if (string.IsNullOrEmpty(server)) server = DefaultServer;
        return server.TrimEnd('/') + "/shop/velloria.seed.classic";
    }

    private const string DefaultServer = "http://127.0.0.1:17310";
}
