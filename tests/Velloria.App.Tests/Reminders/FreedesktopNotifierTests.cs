/*
 * Drives FreedesktopNotifier from ShowAsync to the service and back through its Activated event,
 * and checks that it answers false when no bus can be reached.
 */
using Velloria.App.Tests.Support;
using Velloria.Desktop;
using Velloria.Engine.Platform;

namespace Velloria.App.Tests.Reminders;

/// <summary>A real notification through a session bus of the test's own, to a fake notification service on it.</summary>
public sealed class FreedesktopNotifierTests
{
    [SkippableFact]
    public async Task A_notice_goes_to_the_service_and_its_click_comes_back_by_key_only_for_its_own_default_action()
    {
        // Holds the reason why no bus can be started here, or null; a reason skips the test
        // instead of failing it.
        var unavailable = SessionBusRun.Unavailable();
        Skip.If(unavailable is not null, unavailable);
        using var bus = SessionBusRun.Start();
        await using var service = await FakeNotificationService.StartAsync(bus.Address);
        await using var notifier = new FreedesktopNotifier(bus.Address);
        // Keeps the rest of the test from running inside the notifier's event call.
        var clicked = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var keys = new List<string>();
        // The event may come on another thread, hence the lock. TrySetResult accepts a second
        // click, where SetResult would throw inside the handler.
        notifier.Activated += key => { lock (keys) keys.Add(key); clicked.TrySetResult(key); };

        Assert.True(await notifier.ShowAsync(new DesktopNotice("gift", "A rose for you", "Gardener 0002 gave you a rose."), CancellationToken.None));
        // The time limit turns a lost notification into a failure instead of a hang.
        var first = await service.NextNotifyAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(("Velloria", "A rose for you", "Gardener 0002 gave you a rose."), (first.AppName, first.Summary, first.Body));
        Assert.Contains("default", first.Actions);
        Assert.True(await notifier.ShowAsync(new DesktopNotice("watering:7", "Your rose is thirsty", "Rose #7 can be watered again."), CancellationToken.None));
        var second = await service.NextNotifyAsync(TimeSpan.FromSeconds(10));

        // Another action, and an id the notifier never sent, are not clicks on its notices.
        service.Click(second.Id, "dismiss");
        service.Click(99);
        service.Click(second.Id);
        Assert.Equal("watering:7", await clicked.Task.WaitAsync(TimeSpan.FromSeconds(10)));
        // Clicks arrive asynchronously, so a wrongly accepted one gets time to show up before the
        // list is checked.
        await Task.Delay(200);
        lock (keys) Assert.Equal(["watering:7"], keys);
    }

    [Fact]
    public async Task Without_a_bus_a_notice_is_refused_so_the_app_shows_its_own_banner()
    {
        await using var none = new FreedesktopNotifier(null);
        Assert.False(await none.ShowAsync(new DesktopNotice("gift", "t", "b"), CancellationToken.None));
        // Here an address is given but no socket exists, so the failed connection must also end in
        // false and not in an exception.
        await using var gone = new FreedesktopNotifier("unix:path=/nonexistent/velloria-bus");
        Assert.False(await gone.ShowAsync(new DesktopNotice("gift", "t", "b"), CancellationToken.None));
    }
}
