using Velloria.App.Tests.Support;

namespace Velloria.App.Tests.EndToEnd;

/// <summary>The main screen of a signed-in app, frame after frame: a steady frame allocates nothing.</summary>
[Collection(RunAloneCollection.Name)] // it counts the bytes frames allocate
public class SteadyMainScreenTests
{
    [Fact]
    public async Task Frames_on_the_main_screen_allocate_nothing_with_the_feed_check_and_the_banner_running()
    {
        await using var server = await SignInServer.StartAsync();
        using var data = new TempDataFolder();
        using var app = new SignInApp(server, data.Path, smsBanner: true);
        app.SignIn(server);
        // The sign-in's last work ends in real time, not after a number of frames: the first sign-in pins the
        // server's ledger key from an answer that may come after the main screen is shown (reading it allocates,
        // once). Frames run far faster than real time here, so it is waited for before anything is counted.
        app.Settle();
        app.Engine.Host.Step(300); // every path of a steady frame taken once, the feed check included

        var before = GC.GetAllocatedBytesForCurrentThread();
        app.Engine.Host.Step(600); // ten seconds: ten feed checks
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
