/*
 * Drives the give popup and the gifts page of the booted app against a loopback server, and checks
 * both what the screen shows and what was posted. A test first fills the server's answers and the
 * account copy, since the pages take their roses and gifts from that copy, then opens a page and
 * acts through clicks. Answers arrive in later frames, so a test steps until a visible effect
 * appears and settles before it asserts that nothing more happened. The account copy and the
 * current rose live in singletons that the app shares with the tests.
 */
using Velloria.App.Account;
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.App.Ui.Screens;
using Velloria.App.Util;
using Velloria.Engine.Ui;

namespace Velloria.App.Tests.Gifts;

public class GiftScreenTests
{
    /// <summary>
    /// Opens the main page and runs one frame, so that clicks which follow act on a page that has
    /// been through a frame.
    /// </summary>
    private static void ShowMain(GiftApp app)
    {
        GiftApp.Logic<MainUILogic>().ShowMainPage();
        app.Engine.Host.Step();
    }

    /// <summary>
    /// Three attempts run on one open popup and their order matters: the message typed in the first
    /// stays in its field and is the one the third attempt sends.
    /// </summary>
    [Fact]
    public void Giving_to_ones_own_number_or_to_nobody_sends_nothing_and_a_gift_closes_the_popup_when_answered()
    {
        using var app = new GiftApp();
        GiftApp.SetAccount(roses: [7, 8]);
        ShowMain(app);
        app.Ui.Click("Button_Give");
        var give = GiftApp.Logic<GiveUILogic>();
        Assert.True(give.IsShow);
        Assert.False(GiftApp.Logic<BottomBarUILogic>().IsShow);

        // Oneself: refused with the notice, the popup stays.
        app.Ui.Type("IDInput", GiftApp.Phone);
        app.Ui.Type("MessageInput", "to me");
        app.Ui.Click("OkButton");
        var refusal = Assert.Single(app.Boxes());
        Assert.Equal("Notice", refusal.Title!.Text);
        Assert.Equal("You cannot send a rose to yourself. Enter another user's phone number.", refusal.Message!.Text);
        // The notice has to be dismissed here, because the next attempt asserts that no box is
        // open.
        app.PressOk();

        // Nobody, with a message: nothing is sent, the popup says what is missing.
        give.getUI<GiveUI>()!.IDInput!.Value = string.Empty;
        app.Ui.Click("OkButton");
        // Settling gives a request sent by mistake time to arrive, so the empty post list covers
        // this attempt and the one to the own number before it.
        app.Settle();
        Assert.Empty(app.Server.PostsTo("/game"));
        Assert.Empty(app.Boxes());
        Assert.Equal(GiveUI.MissingRecipientText, app.Ui.Get<UiLabel>("Error").Text);

        // Someone else: the current rose goes with the message; the popup waits for the answer.
        app.Answers[MessageID.GiftFlowerRequest] = _ => "\"account\":" + GiftApp.AccountJson([8]);
        app.Ui.Type("IDInput", "+8613800000002");
        // Typing a recipient clears the error left by the previous attempt, before anything is
        // sent.
        Assert.Equal("", app.Ui.Get<UiLabel>("Error").Text);
        app.Ui.Click("OkButton");
        // No frame has yet handled the answer, so the popup must still be open and show its
        // sending text.
        Assert.True(give.IsShow);
        Assert.Equal(GiveUI.SendingText, app.Ui.Get<UiLabel>("Error").Text);
        app.StepUntil("the give answer", () => !give.IsShow);
        var sent = Assert.Single(app.Posts(MessageID.GiftFlowerRequest));
        // Rose 7 is sent because SetAccount makes the first rose of the list, here [7, 8], the
        // current one.
        Assert.Equal(("+8613800000002", "7", "to me"), (sent.Member("to"), sent.Member("roseId"), sent.Member("message")));
        Assert.Equal("Done! Your garden has been updated.", Assert.Single(app.Boxes()).Message!.Text);
        Assert.True(GiftApp.Logic<BottomBarUILogic>().IsShow);
        // The answer's account replaces the copy and holds just rose 8, so the current rose moves
        // from the given 7 to 8.
        Assert.Equal(8, FlowerModule.Instance.GetCurrentFlowerID());
    }

    /// <summary>
    /// The answer's account has an empty rose list, so the page has no rose left to be current and
    /// must show that state without failing.
    /// </summary>
    [Fact]
    public void Giving_away_the_last_rose_leaves_the_main_page_without_its_label_and_its_rose_buttons()
    {
        using var app = new GiftApp();
        app.Answers[MessageID.GiftFlowerRequest] = _ => "\"account\":" + GiftApp.AccountJson([]);
        GiftApp.SetAccount(roses: [7]);
        ShowMain(app);
        app.Ui.Click("Button_Give");
        app.Ui.Type("IDInput", "+8613800000002");
        app.Ui.Click("OkButton");
        app.StepUntil("the give answer", () => !GiftApp.Logic<GiveUILogic>().IsShow);

        var main = GiftApp.Logic<MainUILogic>().getUI<MainUI>()!;
        Assert.False(main.Gene!.GameObject.ActiveSelf);
        Assert.Equal("0", main.Time!.Text);
        // The four states are joined with "or", so one button left enabled is enough to fail the
        // check.
        Assert.False(main.Button_Give!.IsEnabled || main.Button_Info!.IsEnabled || main.Button_Compose!.IsEnabled || main.ARButton!.IsEnabled);
    }

    [Fact]
    public void A_click_on_the_page_around_the_give_card_closes_it_and_one_on_the_card_does_not()
    {
        using var app = new GiftApp();
        GiftApp.SetAccount();
        ShowMain(app);
        app.Ui.Click("Button_Give");
        // The label lies on the card, so this click must not count as one on the page around it.
        app.Ui.Click("RoseLabel");
        Assert.True(GiftApp.Logic<GiveUILogic>().IsShow);
        app.ClickAt(0, 250);
        Assert.False(GiftApp.Logic<GiveUILogic>().IsShow);
        Assert.True(GiftApp.Logic<MainUILogic>().IsShow && GiftApp.Logic<BottomBarUILogic>().IsShow);
    }

    /// <summary>
    /// Gifts 1 and 2 both carry rose 50 and gift 3 carries rose 60. Each row sends its own request,
    /// yet of the two rows sharing a rose the later one alone receives the picture.
    /// </summary>
    [Fact]
    public void Two_gifts_of_one_rose_ask_for_it_twice_and_only_the_later_row_gets_its_icon()
    {
        using var app = new GiftApp();
        app.AnswerRoses();
        GiftApp.SetAccount(roses: [7], gifts: [GiftApp.Gift(1, 50), GiftApp.Gift(2, 50), GiftApp.Gift(3, 60)]);
        GiftApp.Logic<ReceiveGiftLogic>().ShowGift();

        // Two icons are awaited, not three, because the first row never gets one; waiting for all
        // rows would not end.
        app.StepUntil("the icons", () => app.GiftRows().Count(r => r.flowerTexture!.RenderTarget is not null) == 2);
        // A third icon arriving late would show up during this wait, which makes the false for the
        // first row below a final result.
        app.Settle();

        Assert.Equal(2, app.Posts(MessageID.GetFlowerInfoRequest).Count(p => p.Member("flowerId") == "50"));
        var rows = app.GiftRows();
        // GiftID is the number of the gift and ID that of the rose it carries, so ID repeats where
        // GiftID does not.
        Assert.Equal([1, 2, 3], rows.Select(r => r.GiftID));
        Assert.Equal([50, 50, 60], rows.Select(r => r.ID));
        Assert.Equal([false, true, true], rows.Select(r => r.flowerTexture!.RenderTarget is not null));
        Assert.Equal("Gardener 0002 sent you a rose", rows[0].Name!.Text);
        Assert.Equal((ShownTime.Of("2026-12-23T09:34:00Z"), "For you"), (rows[0].Date!.Text, rows[0].Message!.Text));
        Assert.False(app.Ui.Object("GiftEmpty").ActiveInHierarchy);
    }

    [Fact]
    public void Notice_gift_notice_gift_keeps_one_row_per_gift_and_its_icons_come_from_the_icon_cache()
    {
        using var app = new GiftApp();
        app.AnswerRoses();
        GiftApp.SetAccount(roses: [7], gifts: [GiftApp.Gift(1, 50), GiftApp.Gift(2, 51)]);
        var logic = GiftApp.Logic<ReceiveGiftLogic>();
        logic.ShowNotice();
        app.Engine.Host.Step();
        Assert.True(app.GiftView.ChangeTitle!.Ticked);
        Assert.Equal((false, FontStyle.Regular, true, FontStyle.Bold), (app.GiftView.Gift!.Ticked, app.Ui.Object("Gift").Find("Caption")!.GetComponent<UiLabel>()!.Style,
            app.GiftView.Notice!.Ticked, app.Ui.Object("Notice").Find("Caption")!.GetComponent<UiLabel>()!.Style));
        Assert.False(app.GiftView.GiftContainer!.GameObject.ActiveSelf);
        Assert.True(app.Ui.Object("NoticeEmpty").ActiveInHierarchy);

        // The gift tab is filled twice here; a fill that added to the earlier rows would leave
        // four rows instead of two.
        app.Ui.Click("Gift");
        app.Ui.Click("Notice");
        app.Ui.Click("Gift");
        app.StepUntil("the icons of the last fill", () => app.GiftRows().All(r => r.flowerTexture!.RenderTarget is not null));
        app.Settle();

        Assert.False(app.GiftView.ChangeTitle!.Ticked);
        Assert.True(app.GiftView.GiftContainer!.GameObject.ActiveSelf);
        Assert.Equal([1, 2], app.GiftRows().Select(r => r.GiftID));
        // GiftRows skips destroyed and hidden rows, so the grid's own count is checked too.
        Assert.Equal(2, app.GiftView.GiftGrid!.RowCount);
        // The pictures come from the icon cache: no rig outlives the picture it drew, and leaving keeps the pictures for next time.
        var pictures = app.GiftRows().Select(r => r.flowerTexture!.RenderTarget!).ToList();
        // Inactive objects are searched as well, so a rig that was merely hidden would still be
        // counted.
        Assert.Equal(0, Velloria.App.Core.AppMain.Ins.GameObject.GetComponentsInChildren<FlowerModel2UI>(includeInactive: true).Count(r => !r.GameObject.IsDestroyed));

        app.Ui.Click("BackButton");
        app.Engine.Host.Step();
        Assert.True(GiftApp.Logic<UserCenterUILogic>().IsShow);
        Assert.False(logic.IsShow);
        // These are the targets collected before leaving, so the check holds for the same pictures
        // after the page has closed.
        Assert.All(pictures, p => Assert.False(p.Released));
    }

    [Fact]
    public void Accepting_a_gift_marks_its_row_when_the_answer_comes_and_a_received_row_asks_no_more()
    {
        using var app = new GiftApp();
        app.AnswerRoses();
        // The answer echoes the asked gift id, which is how the waiting row is found, and its
        // account has gained rose 50 and lost gift 1.
        app.Answers[MessageID.GetGiftRequest] = p => "\"giftId\":\"" + p.Member("giftId") + "\",\"account\":" + GiftApp.AccountJson([7, 50], GiftApp.Gift(2, 51));
        GiftApp.SetAccount(roses: [7], gifts: [GiftApp.Gift(1, 50), GiftApp.Gift(2, 51)]);
        var logic = GiftApp.Logic<ReceiveGiftLogic>();
        logic.ShowGift();
        // The icon must be there before the row is clicked, as the box is expected to show the
        // very same render target.
        app.StepUntil("the icons", () => app.GiftRows().All(r => r.flowerTexture!.RenderTarget is not null));
        var first = app.GiftRows()[0];

        // An answer for a gift that no row waits for changes nothing.
        logic.receiveGiftSuccess(1);
        Assert.False(first.Received);

        first.RowButton!.PerformClick();
        var box = Assert.Single(app.Boxes());
        Assert.Equal(("Accept this rose?", "Accept this rose?", "Gardener 0002 sent you a rose"), (box.Title!.Text, box.Message!.Text, box.FlowerInfo!.Text));
        Assert.Same(first.flowerTexture!.RenderTarget, box.FlowerIcon!.RenderTarget);
        // Opening the question sends nothing; the request goes out after OK is pressed.
        Assert.Empty(app.Posts(MessageID.GetGiftRequest));

        app.PressOk();
        app.StepUntil("the accept answer", () => first.Received);
        Assert.Equal("1", Assert.Single(app.Posts(MessageID.GetGiftRequest)).Member("giftId"));
        Assert.False(first.notGetIcon!.GameObject.ActiveSelf);
        Assert.True(first.ReceivedMark!.ActiveSelf);
        // The row's entry is gone once its answer has been handled, so no row is left waiting.
        Assert.Empty(app.GiftView.receiveMap);
        Assert.Equal([7, 50], AppUser.Instance.mAccountData!.roseList!.Select(r => r.id));
        // The list on show is not rebuilt by the answer.
        Assert.Equal(2, app.GiftRows().Count);
        Assert.Empty(app.Boxes());

        first.RowButton.PerformClick();
        Assert.Empty(app.Boxes());

        // A later visit lists the gifts of the account copy afresh, each one to receive.
        logic.CloseUI();
        logic.ShowGift();
        app.Engine.Host.Step();
        // The answer replaced the account copy, which now lists gift 2 alone, so the accepted gift
        // does not return.
        var again = Assert.Single(app.GiftRows());
        Assert.Equal((2, false), (again.GiftID, again.Received));
        again.RowButton!.PerformClick();
        Assert.Single(app.Boxes());
    }

    /// <summary>
    /// The expected text is converted with the machine's own zone, so the test holds in any zone.
    /// The second case sits near a year's end: five hours west of universal time, 00:05 on 1
    /// January 2027 shows as 19:05 on 31 December 2026.
    /// </summary>
    [Theory]
    [InlineData("2026-12-23T09:34:00Z", 2026, 12, 23, 9, 34)]
    [InlineData("2027-01-01T00:05:00Z", 2027, 1, 1, 0, 5)]
    public void A_gift_time_from_the_server_shows_in_local_time(string wire, int y, int mo, int d, int h, int mi)
    {
        var local = new DateTime(y, mo, d, h, mi, 0, DateTimeKind.Utc).ToLocalTime();
        Assert.Equal(local.ToString("d MMM yyyy, HH:mm", System.Globalization.CultureInfo.InvariantCulture), ShownTime.Of(wire));
    }

    /// <summary>
    /// Text that cannot be read as a time is returned unchanged, and null becomes an empty text, so
    /// a label always has something to show.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("time", "time")]
    [InlineData(null, "")]
    public void A_gift_time_that_is_no_time_shows_as_it_came(string? wire, string shown) => Assert.Equal(shown, ShownTime.Of(wire));

    [Fact]
    public void Without_gifts_the_gift_tab_says_what_will_come_and_no_rose_is_asked_for()
    {
        using var app = new GiftApp();
        GiftApp.SetAccount(roses: [7]);
        GiftApp.Logic<ReceiveGiftLogic>().ShowGift();
        app.Engine.Host.Step();

        Assert.True(app.Ui.Object("GiftEmpty").ActiveInHierarchy);
        Assert.Empty(app.GiftRows());
        // A rose request would be sent by later frames, so some time must pass before the empty
        // post list proves anything.
        app.Settle(100);
        Assert.Empty(app.Server.PostsTo("/game"));
    }
}
