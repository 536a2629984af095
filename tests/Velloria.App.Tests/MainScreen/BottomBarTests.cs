/*
 * Tests the bottom bar on a MainPage fixture: which tab is ticked, what a hidden bar does, and
 * where each tab leads. Ticks are set through CheckButton and read back from the buttons, while
 * navigation goes through real clicks followed by checks of opened addresses, boxes and shown
 * pages. Each test shows the page first, as the bar comes with it.
 */
using Velloria.App.Ui;
using Velloria.App.Ui.Screens;
using Velloria.Engine.Ui;

namespace Velloria.App.Tests.MainScreen;

public class BottomBarTests
{
    /// <summary>
    /// The order matters: it gives each digit of the expected ticks its tab, so "0010" means the
    /// third, the shop.
    /// </summary>
    private static readonly string[] Tabs = ["Button_Main", "Button_Flower", "Button_Shop", "Button_Loginfo"];

    public static TheoryData<BOTTOM_BUTTON, string> Table => new()
    {
        // tab, ticks of Main Flower Shop Loginfo (the bar starts with the shop ticked)
        { BOTTOM_BUTTON.MAINPAGE, "1000" },
        { BOTTOM_BUTTON.SHOP, "0010" },
        { BOTTOM_BUTTON.MYINFO, "0001" },
        { BOTTOM_BUTTON.MYFLOWER, "0100" },
        { BOTTOM_BUTTON.UNKNOWN, "0010" },
        { (BOTTOM_BUTTON)(-1), "0010" },
        { (BOTTOM_BUTTON)9, "0010" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void A_tab_is_ticked_alone_and_an_unknown_tab_changes_nothing(BOTTOM_BUTTON tab, string ticks)
    {
        using var page = new MainPage();
        page.Show(waterNum: 1);
        // Starting from the shop gives unknown values something to preserve: UNKNOWN, -1 and 9
        // must all leave "0010".
        MainPage.Bar.CheckButton(BOTTOM_BUTTON.SHOP);

        MainPage.Bar.CheckButton(tab);

        Assert.Equal(ticks, string.Concat(Tabs.Select(t => page.Ui.Get<UiButton>(t).Ticked ? "1" : "0")));
        // A ticked tab's caption is bold.
        var caption = page.Ui.Object("Button_Shop").Find("Caption")!.GetComponent<UiLabel>()!;
        Assert.Equal(ticks[2] == '1' ? FontStyle.Bold : FontStyle.Regular, caption.Style);
    }

    [Fact]
    public void Ticking_a_tab_of_a_hidden_bar_does_nothing()
    {
        using var page = new MainPage();
        page.Show(waterNum: 1);
        MainPage.Bar.CloseUI();
        page.Engine.Host.Step();

        MainPage.Bar.CheckButton(BOTTOM_BUTTON.SHOP);

        Assert.False(MainPage.Bar.IsShow);
        // Closing drops the view as well as hiding it, so CheckButton has no buttons to work on
        // and must neither throw nor bring the bar back.
        Assert.Null(MainPage.Bar.getUI<BottomBarUI>());
    }

    [Fact]
    public void The_tabs_open_the_shop_page_a_notice_and_the_user_centre()
    {
        using var page = new MainPage();
        page.Show(waterNum: 1);

        page.Ui.Click("Button_Shop");
        Assert.Equal(["http://127.0.0.1:17310/shop/velloria.seed.classic"], page.Engine.Context.OpenedUrls);
        // The address is looked up at each click, so a changed setting takes effect on the bar
        // already open.
        page.Engine.Context.Settings.SetString(BottomBarUI.ShopUrlSetting, "http://shop.example/rose");
        page.Ui.Click("Button_Shop");
        Assert.Equal("http://shop.example/rose", page.Engine.Context.OpenedUrls[^1]);

        page.Ui.Click("Button_Flower");
        var box = Assert.Single(page.OnTop<MessagBoxUI>());
        Assert.Equal("Coming soon", box.Message!.Text);
        // The box is removed and a frame stepped so that it no longer lies on top when the next
        // tab is clicked.
        box.GameObject.Destroy();
        page.Engine.Host.Step();

        // Me: the main page and the bar give way to the user centre.
        page.Ui.Click("Button_Loginfo");
        Assert.False(MainPage.Main.IsShow);
        Assert.False(MainPage.Bar.IsShow);

        // Home from a fresh bar shows the main page again, with the bar.
        MainPage.Main.ShowMainPage();
        page.Engine.Host.Step();
        Assert.True(MainPage.Main.IsShow && MainPage.Bar.IsShow);
        Assert.True(page.Ui.Get<UiButton>("Button_Main").Ticked);
    }
}
