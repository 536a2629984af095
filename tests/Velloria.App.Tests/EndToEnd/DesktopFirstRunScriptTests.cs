using Velloria.App.Tests.Support;
using Velloria.App.Ui.Screens;
using Velloria.Desktop;
using Velloria.Engine.Hosting;

namespace Velloria.App.Tests.EndToEnd;

/// <summary>
/// The first-run script run by the desktop program in this process, headless, on its embedded server: the guide
/// leads to the first watering and is marked done in the settings the next start reads. A class of its own, as
/// it runs about 45 s of real time beside the others.
/// </summary>
public class DesktopFirstRunScriptTests
{
    [Fact]
    public void The_guide_leads_a_new_gardener_to_the_first_watering_and_is_kept_done_in_the_settings()
    {
        using var data = new TempDataFolder();

        var (code, output) = DesktopSignInTests.Run(new DesktopOptions(data.Path, Headless: true, Frames: null, Screenshot: null, DebugLog: false,
            Script: BootedApp.ScriptPath("first-run.vscript")));

        Assert.True(code == 0, string.Join("\n", output));
        Assert.Matches(@"^\[script\] done: \d+ steps passed$", output[^1]);
        var settings = File.ReadAllText(Path.Combine(data.Path, EngineContext.SettingsFileName));
        Assert.Contains("\"" + FirstRunGuide.DoneKey + "\": \"1\"", settings);
    }
}
