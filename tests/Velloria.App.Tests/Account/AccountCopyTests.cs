using Velloria.App.Account;
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.App.Tests.Gifts;
using Velloria.App.Ui.Screens;
using Velloria.Engine.Ui;

namespace Velloria.App.Tests.Account;

/// <summary>The account copy as screens bind to it: one change reaches every page on show, and a closed page lets go.</summary>
public class AccountCopyTests
{
    private static AccountData Account(int water, int balance, int[] roses, int gifts = 0) => new()
    {
        id = "VL00000001",
        name = "Gardener 0001",
        waterNum = water,
        walletData = new WalletData { balance = balance },
        roseList = roses.Select(r => new RoseData { id = r, feedingContinues = r * 10 }).ToList(),
        giftList = Enumerable.Range(1, gifts).Select(g => GiftApp.Gift(g, 50 + g)).ToList(),
    };

    private static string GeneText(MainUI page) => page.Gene!.GameObject.Find("Text")!.GetComponent<UiLabel>()!.Text;

    [Fact]
    public void A_replaced_copy_and_another_rose_on_show_reach_the_shown_page_at_once_and_closed_pages_let_go()
    {
        using var app = new GiftApp();
        var copy = AppUser.Instance.Account;
        AppUser.Instance.mAccountData = Account(water: 3, balance: 12345, roses: [7]);
        FlowerModule.Instance.currentFlowerId = 7;
        GiftApp.Logic<MainUILogic>().ShowMainPage();
        var main = GiftApp.Logic<MainUILogic>().getUI<MainUI>()!;
        Assert.Equal(("3", "70", "#0000*0007"), (main.WaterNum!.Text, main.Time!.Text, GeneText(main)));
        Assert.Equal(1, copy.BindingCount);

        // An answer's new account, then another rose on show: no frame, no callback of the page in between.
        AppUser.Instance.mAccountData = Account(water: 0, balance: 12345, roses: [7, 8]);
        Assert.Equal("0", main.WaterNum.Text);
        Assert.False(main.WaterIcon!.GameObject.ActiveSelf);
        Assert.False(main.Button_Water!.IsEnabled);
        FlowerModule.Instance.currentFlowerId = 8;
        Assert.Equal(("80", "#0000*0008"), (main.Time.Text, GeneText(main)));

        // The user centre in its place: the main page's view went, and with it its binding.
        app.Ui.Click("Button_Loginfo");
        app.Engine.Host.Step();
        var centre = GiftApp.Logic<UserCenterUILogic>().getUI<UserCenterUI>()!;
        Assert.Equal(1, copy.BindingCount);
        AppUser.Instance.mAccountData = Account(water: 0, balance: 2345, roses: [7, 8], gifts: 2);
        Assert.Equal(("2.345", "2"), (centre.ZOL_NUM!.Text, centre.GiftCount!.Text));
        Assert.True(centre.GiftBadge!.ActiveSelf);

        // A sign-out empties the lists in place: that is a change too.
        AppUser.Instance.Exit();
        Assert.False(centre.GiftBadge.ActiveSelf);

        GiftApp.Logic<UserCenterUILogic>().CloseUI();
        app.Engine.Host.Step();
        Assert.Equal(0, copy.BindingCount);
    }

    [Fact]
    public void Changes_made_together_go_out_once_when_the_last_is_made()
    {
        using var app = new GiftApp();
        var copy = AppUser.Instance.Account;
        var shown = new List<(int Stock, int Current)>();
        using var binding = copy.Bind(c => shown.Add((c.Stock, c.CurrentRoseId)));

        using (copy.Batch())
        {
            AppUser.Instance.mAccountData = Account(water: 4, balance: 0, roses: [7, 8]);
            using (copy.Batch()) FlowerModule.Instance.currentFlowerId = 8;
            Assert.Single(shown);
        }
        Assert.Equal([(0, 0), (4, 8)], shown);

        binding.Dispose();
        FlowerModule.Instance.currentFlowerId = 7;
        Assert.Equal(2, shown.Count);
    }
}
