using Velloria.App.Account;
using Velloria.App.Core;
using Velloria.App.Roses;
using Velloria.App.Ui.Screens;
using Velloria.Engine.Scene3D;

namespace Velloria.App.Tests.MainScreen;

public class MainScreenStateTests
{
    [Fact]
    public void Without_roses_the_rose_buttons_are_disabled_the_streak_is_zero_and_the_sale_mark_is_ticked_and_hidden()
    {
        using var page = new MainPage();
        page.Show(waterNum: 5);
        var v = page.View;

        Assert.False(MainPage.Enabled(v.Button_Info));
        Assert.False(MainPage.Enabled(v.Button_Compose));
        Assert.False(MainPage.Enabled(v.Button_Give));
        Assert.False(MainPage.Enabled(v.ARButton));
        Assert.Equal("0", v.Time!.Text);
        Assert.True(v.SaleButton!.Ticked);
        Assert.False(v.SaleButton.GameObject.ActiveSelf);
        // Stock but no rose: there is nothing to wait for.
        Assert.True(MainPage.Enabled(v.Button_Water));
        Assert.Equal("5", v.WaterNum!.Text);
        Assert.True(v.WaterIcon!.GameObject.ActiveSelf);
        Assert.False(v.Gene!.GameObject.ActiveSelf);
    }

    // Times are given as an age and written when the case runs: a time written when the cases are listed would
    // have aged by the time a long run reaches the case.
    public static TheoryData<string, double?, string?, int, bool> Feedings => new()
    {
        // what, hours ago (or none), else the text as sent, stock, water button enabled
        { "two days ago", 48, null, 3, true },
        { "exactly a day ago", 24 + 1 / 3600.0, null, 3, true },
        { "23 h 59 min ago", 23 + 59 / 60.0, null, 3, false },
        { "just now", 0, null, 3, false },
        { "a text that is no time", null, "yesterday-ish", 3, true },
        { "never (no time)", null, null, 3, true },
        { "two days ago, no stock", 48, null, 0, false },
    };

    [Theory]
    [MemberData(nameof(Feedings))]
    public void The_water_button_waits_a_day_after_a_feeding_in_universal_time_and_needs_stock(string what, double? hoursAgo, string? text, int waterNum, bool enabled)
    {
        using var page = new MainPage();
        var lastFeeding = hoursAgo is { } h ? MainPage.Ago(TimeSpan.FromHours(h)) : text;
        page.Show(waterNum, MainPage.Rose(lastFeeding, streak: 12));
        var v = page.View;

        Assert.True(enabled == MainPage.Enabled(v.Button_Water), what);
        Assert.Equal("12", v.Time!.Text);
        Assert.Equal("#0000*0007", v.Gene!.GameObject.Find("Text")!.GetComponent<Velloria.Engine.Ui.UiLabel>()!.Text);
        Assert.True(MainPage.Enabled(v.Button_Info) && MainPage.Enabled(v.Button_Compose) && MainPage.Enabled(v.Button_Give) && MainPage.Enabled(v.ARButton));
    }

    [Fact]
    public void With_no_stock_the_icon_is_hidden_the_count_keeps_its_text_and_the_feed_state_report_does_not_enable_water()
    {
        using var page = new MainPage();
        page.Show(waterNum: 4, MainPage.Rose(MainPage.Ago(TimeSpan.FromDays(2))));
        page.Show(waterNum: 0, MainPage.Rose(MainPage.Ago(TimeSpan.FromDays(2))));
        var v = page.View;

        Assert.False(v.WaterIcon!.GameObject.ActiveSelf);
        Assert.False(MainPage.Enabled(v.Button_Water));
        Assert.Equal("0", v.WaterNum!.Text); // the template's text: a fresh view each show

        UserModule.Instance.OnTimer(null);
        Assert.False(MainPage.Enabled(v.Button_Water));
        // A click on the disabled button, or a feed with no stock, sends nothing.
        page.WithDebugLog(() => page.Ui.Click("Button_Water"));
        Assert.DoesNotContain(page.Engine.Log.Messages, m => m.Contains("Feeding rose", StringComparison.Ordinal));
    }

    [Fact]
    public void The_feed_state_report_enables_water_only_for_the_current_rose_on_the_shown_page()
    {
        using var page = new MainPage();
        var recent = MainPage.Ago(TimeSpan.FromHours(1));
        page.Show(waterNum: 2, MainPage.Rose(recent), MainPage.Rose(MainPage.Ago(TimeSpan.FromDays(3)), id: 8));
        var v = page.View;
        Assert.False(MainPage.Enabled(v.Button_Water));

        // Rose 8 is ready but not current.
        UserModule.Instance.OnTimer(null);
        Assert.False(MainPage.Enabled(v.Button_Water));

        // The current rose's day has passed (as the server's copy would now say).
        AppUser.Instance.mAccountData!.roseList![0].lastFeeding = MainPage.Ago(TimeSpan.FromDays(1.5));
        UserModule.Instance.OnTimer(null);
        Assert.True(MainPage.Enabled(v.Button_Water));

        // The water button feeds the current rose: a feedRoseRequest for it goes to the game server.
        using var server = new Velloria.App.Tests.Net.LoopbackServer();
        Velloria.App.Net.NetService.Instance.SetGameServerAddr(server.BaseUrl);
        page.Ui.Click("Button_Water");
        page.StepUntil("the feed request", () => !server.Posts.IsEmpty);
        var post = Assert.Single(server.Posts);
        Assert.Equal(("1002", MainPage.RoseId.ToString()), (post.Member("messageId"), post.Member("flowerId")));
    }

    [Fact]
    public void A_feed_answer_refreshes_stock_and_streak_for_the_current_rose_on_the_shown_page_only()
    {
        using var page = new MainPage();
        page.Show(waterNum: 9, MainPage.Rose(MainPage.Ago(TimeSpan.FromDays(2)), streak: 3), MainPage.Rose(null, id: 8));
        var v = page.View;
        var account = AppUser.Instance.mAccountData!;

        account.waterNum = 8;
        account.roseList![0].feedingContinues = 4;
        MainPage.Main.responseFeedFlowerSuccess(8);   // not the current rose
        MainPage.Main.responseFeedFlowerSuccess(99);  // no such rose
        Assert.Equal("9", v.WaterNum!.Text);
        Assert.True(MainPage.Enabled(v.Button_Water));

        // A small stand-in for the watering effect, placed away from the button in the world.
        page.Engine.Context.Resources.Put("Effects/WaterEffect", "WaterEffect.template.json", System.Text.Encoding.UTF8.GetBytes(
            """{ "name": "WaterEffect", "position": [3, 4, 5] }"""));
        MainPage.Main.responseFeedFlowerSuccess(MainPage.RoseId);
        var effect = v.Button_Water!.Transform.Children.Select(c => c.GameObject).Single(g => g.Name.StartsWith("WaterEffect", StringComparison.Ordinal));
        Assert.Equal(new System.Numerics.Vector3(3, 4, 5), effect.Transform.Position); // kept its world placement
        Assert.Equal("8", v.WaterNum.Text);
        Assert.Equal("4", v.Time!.Text);
        Assert.False(MainPage.Enabled(v.Button_Water));

        page.Engine.Host.Step(150); // 2.5 s
        Assert.False(effect.IsDestroyed);
        page.Engine.Host.Step(60);  // past 3.3 s
        Assert.True(effect.IsDestroyed);

        // While the page is closed an answer changes nothing, and does not fail.
        MainPage.Main.CloseUI();
        page.Engine.Host.Step();
        MainPage.Main.responseFeedFlowerSuccess(MainPage.RoseId);
    }

    [Fact]
    public void The_main_page_brings_the_bar_on_its_home_tab_and_shows_the_scene_sharp_while_it_is_shown()
    {
        using var page = new MainPage();
        var blur = AppMain.Ins.PostCamBlur;
        Assert.NotNull(blur);
        Assert.IsType<PostBlur>(blur);
        Assert.Same(page.Engine.World.Find("App/Main Camera"), blur.GameObject);

        page.Show(waterNum: 1, MainPage.Rose(null));
        Assert.False(blur.Enabled);
        Assert.True(MainPage.Bar.IsShow);
        Assert.True(page.Ui.Get<Velloria.Engine.Ui.UiButton>("Button_Main").Ticked);

        MainPage.Main.CloseUI();
        Assert.True(blur.Enabled);
    }

    [Fact]
    public void A_rose_shown_after_the_page_opened_brings_its_figures_as_after_a_first_sign_in()
    {
        using var page = new MainPage();
        var rose = MainPage.Rose(null, streak: 1);
        // As the game sign-in does: the page is shown first, the rose after it.
        AppUser.Instance.mAccountData = new Velloria.App.Net.AccountData { waterNum = 30, roseList = [rose] };
        FlowerModule.Instance.currentFlowerId = 0;
        MainPage.Main.ShowMainPage();
        page.Engine.Host.Step();
        Assert.Equal("0", page.View.Time!.Text);

        FlowerModule.Instance.ShowDefaultFlower();
        Assert.Equal("1", page.View.Time!.Text);
        Assert.True(page.View.Gene!.GameObject.ActiveSelf);
    }
}
