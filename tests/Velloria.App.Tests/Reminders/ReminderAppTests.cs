using Velloria.App.Reminders;
using Velloria.App.Tests.EndToEnd;
using Velloria.App.Tests.Gifts;
using Velloria.App.Tests.Support;
using Velloria.App.Ui.Screens;
using Velloria.Desktop;

namespace Velloria.App.Tests.Reminders;

/// <summary>
/// Reminders in the booted app, signed in on the real server: a watered rose is ready again a day later and
/// the reminder goes out, through the app's own banner when there is no notification service, or as a real
/// notification over a session bus; a click on either opens the main page on that rose. And the Notices script.
/// </summary>
public sealed class ReminderAppTests
{
    // Watered now, ready again a day later: the wall clock moves past it and the reminders' timer looks.
    private static int WaterAndWaitADay(SignInApp app, SetWallClock clock)
    {
        var roseId = app.Session.Account.CurrentRoseId;
        app.Ui.Click("Button_Water");
        app.StepUntil("the feeding's answer", () => app.Session.Account.CurrentRose?.lastFeeding is { Length: > 0 });
        app.Ui.Click("Button_Loginfo");
        app.StepUntil("the user centre", () => BootedApp.Logic<UserCenterUILogic>().IsShow);
        clock.Now = DateTimeOffset.UtcNow.AddDays(1).AddMinutes(1);
        app.StepUntil("the watering reminder", () => app.Session.Reminders.Shown.Count > 0, TimeSpan.FromSeconds(90));
        return roseId;
    }

    [Theory]
    [MemberData(nameof(SignInServer.Providers), MemberType = typeof(SignInServer))]
    public async Task Without_a_notification_service_the_banner_reminds_once_and_its_click_opens_the_main_page(string provider)
    {
        await using var server = await SignInServer.StartAsync(provider);
        using var folder = new TempDataFolder();
        using var app = new SignInApp(server, folder.Path);
        var clock = new SetWallClock(DateTimeOffset.UtcNow);
        app.Engine.Context.WallClock = clock;
        app.SignIn(server);

        var roseId = WaterAndWaitADay(app, clock);

        var notice = Assert.Single(app.Session.Reminders.Shown);
        Assert.Equal(($"watering:{roseId}", "Your rose is thirsty", $"Rose #{roseId} can be watered again."), (notice.Key, notice.Title, notice.Body));
        var banner = ReminderBanner.Attach()!;
        Assert.NotNull(banner.Notice);
        app.Ui.Click(ReminderBanner.NoticeName);
        app.StepUntil("the main page", () => SignInApp.Main.IsShow);
        Assert.Null(banner.Notice);
        Assert.Equal(roseId, app.Session.Account.CurrentRoseId);

        // The next looks of the day remind of nothing more.
        app.Engine.Host.Step(60 * 65);
        Assert.Single(app.Session.Reminders.Shown);
        Assert.NotEqual("", app.Engine.Context.Settings.GetString(ReminderModule.LastWateringSetting));
    }

    [SkippableFact]
    public async Task A_reminder_goes_out_over_the_session_bus_and_its_click_on_the_bus_opens_the_main_page()
    {
        var unavailable = SessionBusRun.Unavailable();
        Skip.If(unavailable is not null, unavailable);
        using var bus = SessionBusRun.Start();
        await using var service = await FakeNotificationService.StartAsync(bus.Address);
        await using var notifier = new FreedesktopNotifier(bus.Address);
        await using var server = await SignInServer.StartAsync();
        using var folder = new TempDataFolder();
        using var app = new SignInApp(server, folder.Path);
        app.Engine.Context.Notifier = notifier;
        var clock = new SetWallClock(DateTimeOffset.UtcNow);
        app.Engine.Context.WallClock = clock;
        app.SignIn(server);

        var roseId = WaterAndWaitADay(app, clock);

        var sent = await service.NextNotifyAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(("Velloria", "Your rose is thirsty", $"Rose #{roseId} can be watered again."), (sent.AppName, sent.Summary, sent.Body));
        Assert.Null(ReminderBanner.Attach()!.Notice);
        service.Click(sent.Id);
        app.StepUntil("the main page, opened by the click on the bus", () => SignInApp.Main.IsShow, TimeSpan.FromSeconds(10));
    }

    [Theory]
    [MemberData(nameof(SignInServer.Providers), MemberType = typeof(SignInServer))]
    public async Task The_notices_script_finds_the_first_rose_unread_then_read_and_a_reminder_switch_kept(string provider)
    {
        await using var server = await SignInServer.StartAsync(provider);
        var (exit, failure, output) = GiftScriptTests.Run(server, "notices.vscript");
        Assert.True(exit == 0, failure + "\n" + string.Join("\n", output.TakeLast(8)));
    }
}
