/*
 * Checks the details page of a single rose: its label, streak and picture, the feeding history
 * below them, and the button that folds the figures away. The page works from FlowerModule's
 * current rose, which Home or the test sets before the page opens. The history arrives later from
 * the server, so tests either step until rows appear or hand entries straight to ShowFeedHistory.
 * Closing destroys the view and its picture rig, and an answer that comes after that must do no
 * harm.
 */
using System.Numerics;
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.App.Tests.MainScreen;
using Velloria.App.Tests.Net;
using Velloria.App.Ui.Screens;
using Velloria.Engine.Ui;

namespace Velloria.App.Tests.RoseScreens;

public class InfoBuyTests
{
    [Fact]
    public void Details_show_the_current_rose_ask_for_its_history_and_list_the_one_feeding_it_answers_with()
    {
        using var s = new RoseScreens();
        // Kept as text because the same string goes into the rose and is later compared with the
        // row, after both pass through ShownTime.
        var fed = MainPage.Ago(TimeSpan.FromHours(5));
        s.Home(RoseScreens.Rose(45, lastFeeding: fed, streak: 6));
        // Set after signing in; the history row names this number as the one who watered.
        Velloria.App.Account.AppUser.Instance.phone = "+8613800000000";
        // The server's own list is not what is shown: the app lists the current rose's last feeding.
        s.Server.Reply = _ => LoopbackServer.Answer.Json(
            """{"result":"OK","errMsg":"","feedhistoryList":[{"flowerId":"45","operaterId":"someone","feedTime":"2020-01-01T00:00:00Z"},{"flowerId":"45"}]}""");

        s.Ui.Click("Button_Info");
        Assert.True(RoseScreens.Info.IsShow);
        Assert.False(MainPage.Bar.IsShow);
        var view = RoseScreens.Info.getUI<InfoBuyUI>()!;
        Assert.Equal("#0000*0045", view.Text1!.Text);
        Assert.Equal("6", view.Text2!.Text);
        // The picture on the page is the rig's own output, so it lasts as long as the rig does.
        Assert.Same(view.FlowerIcon!.OutTexture, view.FlowerTexture!.RenderTarget);
        Assert.False(view.Container!.ActiveSelf);
        Assert.True(view.BottomNotice!.ActiveSelf);
        // The empty notice shows until the answer arrives, even for a rose that has been fed.
        Assert.True(view.HistoryEmpty!.ActiveSelf);

        s.StepUntil("the feeding history", () => RoseScreens.Rows<BelogItem>(view.NoticeContainer!).Count > 0);
        // The history and the rose's certificate, both of the current rose.
        Assert.Equal(["1019", "1032"], s.Server.PostsTo("/game").Select(p => p.Member("messageId")).Order());
        Assert.All(s.Server.PostsTo("/game"), p => Assert.Equal("45", p.Member("flowerId")));
        // The answer carries two entries and one row appears, with the rose's feeding of five
        // hours ago and not the answer's date in 2020. The answer decides when the row is drawn,
        // not what it says.
        var row = Assert.Single(RoseScreens.Rows<BelogItem>(view.NoticeContainer!));
        Assert.Equal(Velloria.App.Util.ShownTime.Of(fed), row.Date!.Text);
        Assert.Equal("+8613800000000 watered this rose at " + Velloria.App.Util.ShownTime.Of(fed), row.Text!.Text);
        Assert.False(view.HistoryEmpty.ActiveSelf);
    }

    [Fact]
    public void The_fold_hides_the_figures_lifts_the_areas_below_and_twice_puts_everything_back()
    {
        using var s = new RoseScreens();
        s.Home(RoseScreens.Rose(3));
        RoseScreens.Info.ShowMyFlowerInfo();
        // A step comes before the measuring, so the positions and the height are read after the
        // page has run a frame.
        s.Page.Engine.Host.Step();
        var view = RoseScreens.Info.getUI<InfoBuyUI>()!;
        var home = view.InfoBase!.Transform.LocalPosition;
        var notice = view.BottomNotice!.Transform.LocalPosition;
        // The height of the figures is the distance by which the areas below have to move.
        var height = view.InfoBase.Size.Y;

        s.Ui.Click("Down");
        Assert.False(view.InfoBase.GameObject.ActiveSelf);
        // Subtracting from Y lifts an area. With a height of 100, one that stood at 300 goes to
        // 200 and closes the gap left by the figures.
        Assert.Equal(home - new Vector3(0, height, 0), view.Container!.Transform.LocalPosition);
        Assert.Equal(notice - new Vector3(0, height, 0), view.BottomNotice.Transform.LocalPosition);
        Assert.NotEqual(Quaternion.Identity, view.Down!.Transform.LocalRotation);
        Assert.Equal("Show", view.Down.GameObject.Find("Caption")!.GetComponent<UiLabel>()!.Text);

        s.Ui.Click("Down");
        Assert.True(view.InfoBase.GameObject.ActiveSelf);
        // Both areas must return to the exact starting position, or they would drift a little with
        // each fold.
        Assert.Equal(home, view.Container.Transform.LocalPosition);
        Assert.Equal(notice, view.BottomNotice.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, view.Down.Transform.LocalRotation);
    }

    [Fact]
    public void A_history_entry_is_one_row_an_entry_without_a_time_none_and_an_answer_after_closing_is_dropped()
    {
        using var s = new RoseScreens();
        s.Home(RoseScreens.Rose(3));
        RoseScreens.Info.ShowMyFlowerInfo();
        s.Page.Engine.Host.Step();
        var view = RoseScreens.Info.getUI<InfoBuyUI>()!;
        // Held in a variable because the view is gone once the page is closed, and the rig's end
        // is checked after that.
        var rig = view.FlowerIcon!;

        RoseScreens.Info.ShowFeedHistory(null);
        // A name without a time is no feeding: the entry is skipped, and the page stays as it is
        // for a null list.
        RoseScreens.Info.ShowFeedHistory([new FeedHistoryData { operaterId = "+861", feedTime = null }]);
        Assert.Empty(RoseScreens.Rows<BelogItem>(view.NoticeContainer!));
        Assert.True(view.HistoryEmpty!.ActiveSelf); // a rose never fed says so

        RoseScreens.Info.ShowFeedHistory([new FeedHistoryData { operaterId = "+861", feedTime = "2026-12-23T09:34:00Z" }]);
        var row = Assert.Single(RoseScreens.Rows<BelogItem>(view.NoticeContainer!));
        Assert.Equal(Velloria.App.Util.ShownTime.Of("2026-12-23T09:34:00Z"), row.Date!.Text);

        // Back home: the view and its rig go; a late answer draws nothing and does not fail.
        s.Ui.Click("Close");
        s.Page.Engine.Host.Step();
        Assert.True(MainPage.Main.IsShow);
        Assert.True(rig.GameObject.IsDestroyed);
        // Destroying the rig is not enough; its texture must be released as well.
        Assert.True(rig.OutTexture!.Released);
        // No view is left to draw in, so returning without an exception is the whole check.
        RoseScreens.Info.ShowFeedHistory([new FeedHistoryData { feedTime = "2026-12-23T09:34:00Z" }]);
    }

    [Fact]
    public void Without_a_current_rose_the_page_opens_without_icon_or_label_and_still_asks_for_the_history()
    {
        using var s = new RoseScreens();
        s.Home();
        // An id with no rose behind it, so looking the rose up finds nothing while the id itself
        // is still set.
        FlowerModule.Instance.currentFlowerId = 77;

        RoseScreens.Info.ShowMyFlowerInfo();

        var view = RoseScreens.Info.getUI<InfoBuyUI>()!;
        Assert.Null(view.FlowerIcon);
        Assert.Equal(string.Empty, view.Text1!.Text);
        s.StepUntil("the history request", () => s.Server.PostsTo("/game").Any(p => p.Member("messageId") == "1019"));
        // The request is built from the current id and not from a rose object, which is why it can
        // go out here.
        Assert.Equal("77", s.Server.PostsTo("/game").Single(p => p.Member("messageId") == "1019").Member("flowerId"));
    }
}
