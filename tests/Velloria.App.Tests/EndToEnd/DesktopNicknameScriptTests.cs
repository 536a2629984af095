using Velloria.App.Tests.Support;
using Velloria.Desktop;

namespace Velloria.App.Tests.EndToEnd;

/// <summary>
/// The nickname script run by the desktop program in this process, headless, on its embedded server. A new gardener changes the nickname in the user centre: the popup starts with the server's name, and the name the server keeps replaces it on the page.
/// A class of its own, as it runs in real time beside the others.
/// </summary>
public class DesktopNicknameScriptTests
{
    [Fact]
    public void The_nickname_script_passes_on_the_embedded_server()
    {
        using var data = new TempDataFolder();

        var (code, output) = DesktopSignInTests.Run(new DesktopOptions(data.Path, Headless: true, Frames: null, Screenshot: null, DebugLog: false,
            Script: BootedApp.ScriptPath("nickname.vscript")));

        Assert.True(code == 0, string.Join("\n", output));
        Assert.Matches(@"^\[script\] done: \d+ steps passed$", output[^1]);
    }
}
