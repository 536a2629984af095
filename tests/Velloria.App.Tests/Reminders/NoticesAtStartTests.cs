using Velloria.App.Account;
using Velloria.App.Reminders;
using Velloria.App.Roses;
using Velloria.App.Tests.EndToEnd;
using Velloria.App.Tests.Support;
using Velloria.App.Ui.Screens;
using Velloria.Engine.Ui;

namespace Velloria.App.Tests.Reminders;

/// <summary>
/// While the app is closed nothing runs; at the next start it shows what happened meanwhile: the giver's
/// gift was accepted, and the Notices tab lists it unread, reached by the badges, with no reminder for it.
/// </summary>
public sealed class NoticesAtStartTests
{
    private const string GiverDigits = "13800000001";
    private const string ReceiverDigits = "13800000002";

    [Theory]
    [MemberData(nameof(SignInServer.Providers), MemberType = typeof(SignInServer))]
    public async Task A_gift_accepted_while_the_giver_was_away_is_an_unread_notice_at_the_givers_next_start(string provider)
    {
        await using var server = await SignInServer.StartAsync(provider);
        using var giverFolder = new TempDataFolder();
        int roseId;
        using (var giver = new SignInApp(server, giverFolder.Path))
        {
            giver.SignIn(server, GiverDigits);
            roseId = giver.Session.Account.CurrentRoseId;
            // The first rose's notice is seen on the Notices tab, so it is read.
            BootedApp.Logic<ReceiveGiftLogic>().ShowNotice();
            giver.StepUntil("the first rose's notice", () => NoticeRows().Count == 1);
            Assert.Equal(0, NoticeBoard.Instance.Unread);
            FlowerModule.Instance.GiveFlower(SignInApp.Phone(ReceiverDigits), "For you");
            giver.StepUntil("the notice of the give", () => giver.Boxes().Count == 1);
        }

        using (var receiverFolder = new TempDataFolder())
        using (var receiver = new SignInApp(server, receiverFolder.Path))
        {
            receiver.SignIn(server, ReceiverDigits);
            var gift = Assert.Single(AppUser.Instance.mAccountData!.giftList!);
            FlowerModule.Instance.AcceptGift(gift.id);
            receiver.StepUntil("the accepted rose", () => AppUser.Instance.mAccountData!.roseList!.Any(r => r.id == roseId));
            // The receiver's own accept is no notice of theirs: their list has their first rose only.
            BootedApp.Logic<ReceiveGiftLogic>().ShowNotice();
            receiver.StepUntil("the receiver's notices", () => NoticeBoard.Instance.Loaded && !NoticeBoard.Instance.Pending);
            Assert.Equal([NoticeData_FirstRose], NoticeBoard.Instance.Notices.Select(n => n.kind));
        }

        // The giver starts the app again: it signs in by itself and shows what happened meanwhile.
        using var again = new SignInApp(server, giverFolder.Path);
        again.PassCover();
        again.StepUntil("the automatic sign-in", () => SignInApp.Main.IsShow);
        again.StepUntil("the notices", () => NoticeBoard.Instance.Loaded && NoticeBoard.Instance.Unread == 1);
        again.StepUntil("the dot on the me tab", () => again.Ui.Object("NoticeDot").ActiveInHierarchy);
        Assert.Empty(again.Session.Reminders.Shown);

        again.Ui.Click("Button_Loginfo");
        again.StepUntil("the user centre", () => BootedApp.Logic<UserCenterUILogic>().IsShow);
        Assert.Equal("1", again.Ui.Object("NoticeCount").GetComponent<UiLabel>()!.Text);
        again.Ui.Click("NoticesButton");
        again.StepUntil("the two notices", () => NoticeRows().Count == 2);
        var rows = NoticeRows();
        Assert.Equal($"Your gift #{roseId} was accepted by +86138****0002", rows[0].Text!.Text);
        Assert.Equal((true, false), (rows[0].UnreadMark!.ActiveSelf, rows[1].UnreadMark!.ActiveSelf));
        Assert.Equal(0, NoticeBoard.Instance.Unread);
        again.Ui.Click("BackButton");
        again.StepUntil("the user centre again", () => BootedApp.Logic<UserCenterUILogic>().IsShow);
        Assert.False(again.Ui.Object("NoticeBadge").ActiveSelf);
    }

    private const string NoticeData_FirstRose = Velloria.App.Net.NoticeData.FirstRose;

    private static List<NoticeItem> NoticeRows() =>
        BootedApp.Logic<ReceiveGiftLogic>().getUI<ReceiveGiftUI>()?.NoticeGrid?.GameObject.GetComponentsInChildren<NoticeItem>()
            .Where(r => !r.GameObject.IsDestroyed && r.GameObject.ActiveInHierarchy).OrderBy(r => r.GameObject.Transform.LocalPosition.Y).ToList() ?? [];
}
