using Velloria.App.Account;
using Velloria.App.Net;
using Velloria.App.Ui;
using Velloria.App.Ui.Screens;
using Velloria.Engine.Ui;

namespace Velloria.App.Tests.MainScreen;

public class CountUpTests
{
    private static void Answer(int waterNum) =>
        AppUser.Instance.mAccountData = new AccountData { waterNum = waterNum, roseList = [MainPage.Rose(null)] };

    /// <summary>Steps frames (1/60 s of the test's clock each) until the label reads <paramref name="end"/>; the texts it went through.</summary>
    private static (List<string> Texts, int Frames) Watch(MainPage page, UiLabel label, string end)
    {
        var texts = new List<string> { label.Text };
        var frames = 0;
        while (label.Text != end && frames < 300)
        {
            page.Engine.Host.Step();
            frames++;
            if (texts[^1] != label.Text) texts.Add(label.Text);
        }
        return (texts, frames);
    }

    [Fact]
    public void A_stock_that_grew_counts_up_to_it_in_six_tenths_of_a_second_and_one_that_fell_shows_at_once()
    {
        using var page = new MainPage();
        page.Show(waterNum: 3, MainPage.Rose(null));
        var label = page.View.WaterNum!;
        Assert.Equal("3", label.Text); // the first sight of the figure: no count

        // An answer brings twelve more (a redeemed code): the figure climbs, frame by frame, and settles on 15.
        Answer(15);
        var (texts, frames) = Watch(page, label, "15");
        Assert.InRange(frames, 34, 38); // 0.6 s of frames at 60 a second
        Assert.Equal("3", texts[0]);
        Assert.True(texts.Count >= 6, string.Join(" ", texts));
        var values = texts.Select(int.Parse).ToList();
        Assert.Equal(values.Order(), values); // up only, never past the new value
        Assert.Equal(15, values[^1]);
        page.Engine.Host.Step(30);
        Assert.Equal("15", label.Text);

        // A feeding takes one: shown at once.
        Answer(14);
        Assert.Equal("14", label.Text);
        Assert.False(page.View.StockCount!.IsCounting);

        // The page closed meanwhile, the stock grew: the new page counts up from what was last shown.
        MainPage.Main.CloseUI();
        page.Engine.Host.Step();
        page.Show(waterNum: 20, MainPage.Rose(null));
        label = page.View.WaterNum!;
        Assert.NotEqual("20", label.Text);
        Assert.Equal(20, Watch(page, label, "20").Texts.Select(int.Parse).Last());
    }

    [Fact]
    public void A_count_picks_texts_made_when_it_started_so_its_frames_allocate_nothing()
    {
        using var page = new MainPage();
        page.Show(waterNum: 3, MainPage.Rose(null));
        var count = page.View.StockCount!;
        count.Show(40, from: 1);
        for (var i = 0; i < 40; i++) count.Step(1 / 60.0); // every path once

        count.Show(1000, from: 40);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 40; i++) count.Step(1 / 60.0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("1000", page.View.WaterNum!.Text);
        Assert.False(count.IsCounting);
    }

    [Fact]
    public void The_wallet_counts_up_on_the_user_centre_when_an_answer_raises_it()
    {
        using var page = new MainPage();
        AppUser.Instance.mAccountData = new AccountData { id = "VL1", walletData = new WalletData { balance = 10000 }, roseList = [] };
        BootedAppLogic<UserCenterUILogic>().ShowUI();
        page.Engine.Host.Step();
        var centre = BootedAppLogic<UserCenterUILogic>().getUI<UserCenterUI>()!;
        Assert.Equal("10.000", centre.ZOL_NUM!.Text);

        AppUser.Instance.mAccountData = new AccountData { id = "VL1", walletData = new WalletData { balance = 12345 }, roseList = [] };
        Assert.True(centre.BalanceCount!.IsCounting);
        var (texts, frames) = Watch(page, centre.ZOL_NUM, "12.345");
        Assert.InRange(frames, 34, 38);
        Assert.Equal(texts.Select(t => double.Parse(t, System.Globalization.CultureInfo.InvariantCulture)).Order(), texts.Select(t => double.Parse(t, System.Globalization.CultureInfo.InvariantCulture)));

        // Another account's figure is not counted from.
        AppUser.Instance.mAccountData = new AccountData { id = "VL2", walletData = new WalletData { balance = 99000 }, roseList = [] };
        Assert.Equal("99.000", centre.ZOL_NUM.Text);
    }

    private static T BootedAppLogic<T>() where T : UILogic => Velloria.App.Tests.Support.BootedApp.Logic<T>();
}
