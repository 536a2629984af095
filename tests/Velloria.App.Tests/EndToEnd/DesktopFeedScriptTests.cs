using Velloria.App.Tests.Support;
using Velloria.Desktop;

namespace Velloria.App.Tests.EndToEnd;

/// <summary>
/// The feed script run by the desktop program in this process, headless, on its embedded server (see
/// <see cref="DesktopSignInTests"/>); a class of its own, as it runs about 45 s of real time beside the others.
/// </summary>
public class DesktopFeedScriptTests
{
    [Fact]
    public void The_feed_script_signs_in_waters_the_rose_and_sees_the_stock_drop_on_the_embedded_server()
    {
        using var data = new TempDataFolder();

        var (code, output) = DesktopSignInTests.Run(new DesktopOptions(data.Path, Headless: true, Frames: null, Screenshot: null, DebugLog: false,
            Script: BootedApp.ScriptPath("feed.vscript")));

        Assert.True(code == 0, string.Join("\n", output));
        Assert.Matches(@"^\[script\] done: \d+ steps passed$", output[^1]);
    }
}
