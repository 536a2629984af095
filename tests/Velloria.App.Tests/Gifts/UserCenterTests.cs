/*
 * Drives the user centre and the pages reached from it by clicking named buttons in a GiftApp and
 * reading back labels, opened addresses and sent requests. Most tests set an account first, then
 * call Open, which goes through the main page and its bottom bar as a person would. Pages are
 * reached through GiftApp.Logic, whose IsShow tells which of them is on screen. The account lives
 * in the shared AppUser.Instance, so a test can change it behind an open page or check what an
 * answer left in it. The balance format is checked without an app.
 */
using System.Numerics;
using Velloria.App.Account;
using Velloria.App.Net;
using Velloria.App.Ui.Screens;
using Velloria.Engine.Ui;

namespace Velloria.App.Tests.Gifts;

public class UserCenterTests
{
    /// <summary>
    /// The integer part has no grouping and no padding beyond one digit: 5 gives 0.005 and
    /// int.MaxValue gives 2147483.647. A minus sign stays in front of the whole figure.
    /// </summary>
    [Theory]
    [InlineData(0, "0.000")]
    [InlineData(5, "0.005")]
    [InlineData(999, "0.999")]
    [InlineData(1500, "1.500")]
    [InlineData(12345, "12.345")]
    [InlineData(2147483647, "2147483.647")]
    [InlineData(-2500, "-2.500")]
    public void A_balance_in_thousandths_shows_one_integer_digit_at_least_and_three_decimals(int balance, string shown) =>
        Assert.Equal(shown, UserCenterUI.FormatBalance(balance));

    /// <summary>
    /// The step after ShowMainPage gives the bar a frame before its tab is clicked. A missing view
    /// throws here, so a failed opening isn't mistaken for a wrong label later on.
    /// </summary>
    private static UserCenterUI Open(GiftApp app)
    {
        GiftApp.Logic<MainUILogic>().ShowMainPage();
        app.Engine.Host.Step();
        app.Ui.Click("Button_Loginfo");
        return GiftApp.Logic<UserCenterUILogic>().getUI<UserCenterUI>() ?? throw new InvalidOperationException("The user centre is not shown");
    }

    [Fact]
    public void The_me_tab_shows_the_account_id_and_balance_as_they_are_when_it_opens()
    {
        using var app = new GiftApp();
        GiftApp.SetAccount(balance: 12345, gifts: [GiftApp.Gift(1, 50), GiftApp.Gift(2, 51)]);
        var view = Open(app);

        Assert.False(GiftApp.Logic<MainUILogic>().IsShow || GiftApp.Logic<BottomBarUILogic>().IsShow);
        Assert.Equal(("VL00000001", "12.345", "Gardener 0001"), (view.UID!.Text, view.ZOL_NUM!.Text, view.UserName!.Text));
        Assert.Equal("2", view.GiftCount!.Text);
        Assert.True(view.Button_Loginfo!.Ticked);

        // A change of the copy shows the next time the page opens.
        AppUser.Instance.mAccountData!.walletData!.balance = 5;
        // Only a field inside the account object changed, so the open page keeps 12.345. The new
        // figure appears after going home and opening the page again, where 5 thousandths read
        // 0.005.
        Assert.Equal("12.345", view.ZOL_NUM.Text);
        app.Ui.Click("Button_Main");
        Assert.True(GiftApp.Logic<MainUILogic>().IsShow);
        Assert.Equal("0.005", Open(app).ZOL_NUM!.Text);
    }

    [Fact]
    public void The_rows_lead_to_the_gifts_the_contact_page_and_the_web_pages_of_the_server_signed_in_to()
    {
        using var app = new GiftApp();
        GiftApp.SetAccount();
        var view = Open(app);
        // This is the live list, not a snapshot: the later checks of its last entry and its count
        // see the addresses added by clicks made after this line.
        var opened = app.Engine.Context.OpenedUrls;

        app.Ui.Click("Button_Agreement");
        app.Ui.Click("Button_Problem");
        Assert.Equal([app.Server.BaseUrl + "/agreement", app.Server.BaseUrl + "/help"], opened);
        app.Ui.Click("Button_Shop");
        Assert.Equal(BottomBarUI.ShopAddress(), opened[^1]);

        app.Ui.Click("Button_Flower");
        Assert.Equal("Coming soon", Assert.Single(app.Boxes()).Message!.Text);
        // The notice has to be dismissed here, or the check for no boxes after the inert button
        // would find this one.
        app.PressOk();

        // The inert button does nothing.
        view.ContactUsButton!.PerformClick();
        Assert.Empty(app.Boxes());
        // Agreement, help and shop make three; neither the flower notice nor the inert button
        // added an address.
        Assert.Equal(3, opened.Count);

        app.Ui.Click("Button_ContactUs");
        Assert.True(GiftApp.Logic<ContactUsUILogic>().IsShow);
        Assert.False(GiftApp.Logic<UserCenterUILogic>().IsShow);
        app.Ui.Click("MailButton");
        // The mail link goes through the same list as the web pages, so it is now the last entry.
        Assert.Equal("mailto:support@velloria.example", opened[^1]);
        app.Ui.Click("BackButton");
        Assert.True(GiftApp.Logic<UserCenterUILogic>().IsShow);
        Assert.False(GiftApp.Logic<ContactUsUILogic>().IsShow);

        app.Ui.Click("NoticeButton");
        Assert.True(GiftApp.Logic<ReceiveGiftLogic>().IsShow);
        Assert.False(GiftApp.Logic<UserCenterUILogic>().IsShow);
        Assert.False(app.GiftView.ChangeTitle!.Ticked);
    }

    [Fact]
    public void Signing_out_forgets_the_sign_in_and_shows_the_login_page()
    {
        using var app = new GiftApp();
        GiftApp.SetAccount(gifts: [GiftApp.Gift(1, 50)]);
        // The phone is stored beforehand so that finding it empty at the end proves that signing
        // out erased it.
        app.Engine.Context.Settings.SetString(AppUser.phoneStr, GiftApp.Phone);
        Open(app);

        app.Ui.Click("ExitButton");

        Assert.True(GiftApp.Logic<LoginUILogic>().IsShow);
        Assert.False(GiftApp.Logic<UserCenterUILogic>().IsShow);
        // Signing out empties the lists but leaves the account object and both lists in place, so
        // code that reads them afterwards meets empty lists rather than null.
        Assert.Empty(AppUser.Instance.mAccountData!.roseList!);
        Assert.Empty(AppUser.Instance.mAccountData.giftList!);
        Assert.True(string.IsNullOrEmpty(app.Engine.Context.Settings.GetString(AppUser.phoneStr)));
    }

    [Fact]
    public void Redeeming_with_an_empty_field_sends_nothing_and_a_code_goes_out_and_closes_the_popup()
    {
        using var app = new GiftApp();
        // The answer is registered before the code is sent. Its account holds roses 7 and 9, which
        // the last checks look for in AppUser.
        app.Answers[MessageID.ExchangeCodeRequest] = _ => "\"account\":" + GiftApp.AccountJson([7, 9]);
        GiftApp.SetAccount();
        Open(app);
        app.Ui.Click("Button_Exchange");
        var exchange = GiftApp.Logic<ExchangeUILogic>();
        // The popup lies over the user centre instead of replacing it, so both count as shown.
        Assert.True(exchange.IsShow && GiftApp.Logic<UserCenterUILogic>().IsShow);

        app.Ui.Click("OK");
        // Settling first gives a wrongly sent request the chance to reach the server; without it
        // the empty list of posts would prove little.
        app.Settle();
        Assert.True(exchange.IsShow);
        Assert.Empty(app.Server.PostsTo("/game"));
        Assert.Equal(ExchangeUI.MissingCodeText, app.Ui.Get<UiLabel>("Hint").Text);

        app.Ui.Type("InputNumber", "ROSE-2026");
        Assert.Equal("", app.Ui.Get<UiLabel>("Hint").Text);
        app.Ui.Click("OK");
        // The popup closes on the click itself, before any frame is stepped for the answer. The
        // result then arrives in a message box.
        Assert.False(exchange.IsShow);
        app.StepUntil("the exchange answer", () => app.Boxes().Count == 1);
        Assert.Equal("ROSE-2026", Assert.Single(app.Posts(MessageID.ExchangeCodeRequest)).Member("code"));
        Assert.Equal("Done! Your garden has been updated.", app.Boxes()[0].Message!.Text);
        Assert.Equal([7, 9], AppUser.Instance.mAccountData!.roseList!.Select(r => r.id));
        Assert.True(GiftApp.Logic<UserCenterUILogic>().IsShow);
    }

    [Fact]
    public void A_question_folds_open_with_its_arrow_at_90_degrees_and_closes_with_it_at_180()
    {
        using var app = new GiftApp();
        GiftApp.SetAccount();
        GiftApp.Logic<ProblemUILogic>().ShowUI();
        app.Engine.Host.Step();
        var rows = GiftApp.Logic<ProblemUILogic>().uiObject!.GetComponentsInChildren<QuestItem>()
            .Where(q => q.GameObject.Name == "item").ToList();
        Assert.Equal(10, rows.Count);
        Assert.Equal("How do I sign in?", rows[0].Title!.Text);
        // The second row's resting height is kept to measure how far the first one pushes it, and
        // to check that folding brings it back.
        var second = rows[1].Transform.LocalPosition.Y;

        rows[0].Button_Sliced!.PerformClick();
        Assert.True(rows[0].isOpen);
        Assert.Equal(90f, rows[0].Arror!.Transform.LocalEulerAngles.Z, 3);
        Assert.True(rows[0].Content!.GameObject.ActiveInHierarchy);
        // Y grows downwards here: the row below must move by more than the height of the answer's
        // text, so the two can't overlap.
        Assert.True(rows[1].Transform.LocalPosition.Y > second + rows[0].Content!.TextHeight);

        rows[0].Button_Sliced!.PerformClick();
        Assert.False(rows[0].isOpen);
        Assert.Equal(180f, rows[0].Arror!.Transform.LocalEulerAngles.Z, 3);
        Assert.False(rows[0].Content!.GameObject.ActiveInHierarchy);
        Assert.Equal(second, rows[1].Transform.LocalPosition.Y, 3);

        app.Ui.Click("BackButton");
        Assert.True(GiftApp.Logic<UserCenterUILogic>().IsShow);
    }
}
