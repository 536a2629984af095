using Velloria.App.Tests.Support;
using Velloria.Desktop;

namespace Velloria.App.Tests.EndToEnd;

/// <summary>
/// The rose-name script run by the desktop program in this process, headless, on its embedded server. A new gardener names the starter rose from its details: the popup refuses an empty name, the server keeps the typed one, and it stands above the rose's number in the details and on the main page.
/// A class of its own, as it runs in real time beside the others.
/// </summary>
public class DesktopRoseNameScriptTests
{
    [Fact]
    public void The_rose_name_script_passes_on_the_embedded_server()
    {
        using var data = new TempDataFolder();

        var (code, output) = DesktopSignInTests.Run(new DesktopOptions(data.Path, Headless: true, Frames: null, Screenshot: null, DebugLog: false,
            Script: BootedApp.ScriptPath("rose-name.vscript")));

        Assert.True(code == 0, string.Join("\n", output));
        Assert.Matches(@"^\[script\] done: \d+ steps passed$", output[^1]);
    }
}
