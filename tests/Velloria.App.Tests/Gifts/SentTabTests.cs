/*
 * Checks the Sent tab against a loopback server that answers with a prepared list of sent gifts.
 * Unlike received gifts, these are not part of the account copy: opening the tab posts a request,
 * shows a loading state and builds the rows when the answer comes. The tests therefore set the
 * answer first, open the tab, and step frames until rows or the empty state appear. They also
 * cover a second visit and an answer that arrives after the tab was left.
 */
using Velloria.App.Net;
using Velloria.App.Ui.Screens;
using Velloria.App.Util;
using Velloria.Engine.Ui;

namespace Velloria.App.Tests.Gifts;

/// <summary>The gifts page's Sent tab: the list the server sends, a row per gift with its state, and answers that come late.</summary>
public class SentTabTests
{
    /// <summary>
    /// Holds members without outer braces, because GiftApp puts them inside the answer it builds.
    /// There is one gift per state: a waiting one has returnsAt, and a returned or accepted one has
    /// closedAt.
    /// </summary>
    private const string Listed = """
        "sentGiftList":[
          {"id":3,"roseId":12,"receiver":"+86138****0002","message":"Third","time":"2026-12-20T08:00:00Z","state":"waiting","returnsAt":"2026-12-27T08:00:00Z","closedAt":""},
          {"id":2,"roseId":11,"receiver":"+86138****0003","message":"Second","time":"2026-12-10T08:00:00Z","state":"returned","returnsAt":"","closedAt":"2026-12-17T08:00:00Z"},
          {"id":1,"roseId":10,"receiver":"+86138****0002","message":"First","time":"2026-12-01T08:00:00Z","state":"accepted","returnsAt":"","closedAt":"2026-12-02T09:30:00Z"}]
        """;

    /// <summary>
    /// Collects the live, visible rows in list order; the gifts page must be open, or GiftView
    /// throws.
    /// </summary>
    private static List<SentGiftItem> Rows(GiftApp app) =>
        app.GiftView.SentGrid!.Transform.Children.Select(t => t.GameObject)
            .Where(g => !g.IsDestroyed && g.ActiveSelf && g.Name == "item")
            .Select(g => g.GetComponent<SentGiftItem>()!).ToList();

    [Fact]
    public void The_sent_tab_asks_the_server_each_time_and_shows_each_gift_with_its_state_and_times()
    {
        using var app = new GiftApp();
        app.Answers[MessageID.SentGiftListRequest] = _ => Listed;
        GiftApp.SetAccount(roses: [7]);
        GiftApp.Logic<ReceiveGiftLogic>().ShowGift();
        app.Engine.Host.Step();

        app.Ui.Click("Sent");
        Assert.True(app.Ui.Object("SentLoading").ActiveInHierarchy);
        app.StepUntil("the sent list", () => Rows(app).Count == 3);

        Assert.True(app.GiftView.Sent!.Ticked);
        Assert.False(app.GiftView.GiftContainer!.GameObject.ActiveSelf);
        Assert.False(app.Ui.Object("SentLoading").ActiveInHierarchy);
        Assert.False(app.Ui.Object("SentEmpty").ActiveInHierarchy);
        // Each row's last value lists its waiting, accepted and returned marks, of which exactly
        // one is on. Gift 3 is waiting, so it gives (true, false, false) and its detail uses
        // returnsAt; the other two use closedAt.
        Assert.Equal(
            [
                ("Rose #12 to +86138****0002", "Third", "Sent " + ShownTime.Of("2026-12-20T08:00:00Z"), "Goes back " + ShownTime.Of("2026-12-27T08:00:00Z") + " unless accepted", (true, false, false)),
                ("Rose #11 to +86138****0003", "Second", "Sent " + ShownTime.Of("2026-12-10T08:00:00Z"), "Went back " + ShownTime.Of("2026-12-17T08:00:00Z"), (false, false, true)),
                ("Rose #10 to +86138****0002", "First", "Sent " + ShownTime.Of("2026-12-01T08:00:00Z"), "Accepted " + ShownTime.Of("2026-12-02T09:30:00Z"), (false, true, false)),
            ],
            Rows(app).Select(r => (r.Title!.Text, r.Message!.Text, r.Date!.Text, r.Detail!.Text,
                (r.WaitingMark!.ActiveSelf, r.AcceptedMark!.ActiveSelf, r.ReturnedMark!.ActiveSelf))));
        var asked = Assert.Single(app.Posts(MessageID.SentGiftListRequest));
        Assert.Equal(GiftApp.Phone, asked.Member("phone"));

        // Gift, then Sent again: asked afresh, and listed once.
        app.Ui.Click("Gift");
        app.Ui.Click("Sent");
        // Both conditions are needed: three rows may still be those of the first visit, and a
        // second post alone does not show that its answer was handled.
        app.StepUntil("the second answer", () => app.Posts(MessageID.SentGiftListRequest).Count() == 2 && Rows(app).Count == 3);
        app.Settle();
        // Rows added to the old ones would make this six.
        Assert.Equal(3, app.GiftView.SentGrid!.RowCount);
    }

    [Fact]
    public void An_empty_list_says_nothing_was_sent_and_a_list_for_a_tab_left_meanwhile_is_dropped()
    {
        using var app = new GiftApp();
        app.Answers[MessageID.SentGiftListRequest] = _ => "\"sentGiftList\":[]";
        GiftApp.SetAccount(roses: [7]);
        GiftApp.Logic<ReceiveGiftLogic>().ShowSent();
        app.StepUntil("the empty list", () => app.Ui.Object("SentEmpty").ActiveInHierarchy);
        Assert.Empty(Rows(app));
        Assert.Equal("No gifts sent yet", app.Ui.Object("SentEmpty").Find("Heading")!.GetComponent<UiLabel>()!.Text);

        // The list is asked for, then the person goes to the notices before it comes.
        app.Answers[MessageID.SentGiftListRequest] = _ => Listed;
        app.Ui.Click("Gift");
        app.Ui.Click("Sent");
        app.Ui.Click("Notice");
        // This shows only that the server has received the second request, not that the app has
        // read its answer.
        app.StepUntil("the late answer", () => app.Posts(MessageID.SentGiftListRequest).Count() == 2);
        // Settling lets the late answer reach the app; without it, the empty row list below could
        // pass before there was anything to drop.
        app.Settle();
        Assert.Empty(Rows(app));
        Assert.True(app.GiftView.NoticeContainer!.GameObject.ActiveSelf);
        Assert.False(app.GiftView.SentContainer!.GameObject.ActiveSelf);
    }
}
