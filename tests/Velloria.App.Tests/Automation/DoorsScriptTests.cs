/*
 * Boots a fresh app for each script and hands the result to Passed, which wants exit code 0 and a
 * closing line that counts the steps. The field script also needs a sign-in server and a data
 * folder, and repeats for each provider.
 */
using Velloria.App.Tests.EndToEnd;
using Velloria.App.Tests.Support;
using Velloria.App.Ui;
using Velloria.Engine.Platform;

namespace Velloria.App.Tests.Automation;

/// <summary>The first-run, door and field scripts of tests/scripts, run headless against the booted app.</summary>
public class DoorsScriptTests
{
    private sealed class NoBrowser : IUrlOpener
    {
        public bool Open(Uri address) => false;
    }

    private static void Passed((int ExitCode, string? Failure, List<string> Output) run)
    {
        // On failure the message adds the last eight output lines to the reason.
        Assert.True(run.ExitCode == 0, run.Failure + "\n" + string.Join("\n", run.Output.TakeLast(8)));
        Assert.Matches(@"^\[script\] done: \d+ steps passed$", run.Output[^1]);
    }

    [Fact]
    public void A_new_person_sees_the_welcome_the_hints_and_the_count_down()
    {
        using var app = new BootedApp(debugLog: false);
        Passed(app.RunScript("login-first.vscript"));
    }

    [Fact]
    public void A_page_no_browser_opens_gets_the_box_with_its_address_to_copy()
    {
        using var app = new BootedApp(debugLog: false);
        // Replaced before the script runs, so the page fails to open and its address ends up on
        // the clipboard.
        app.Engine.Context.UrlOpener = new NoBrowser();
        Passed(app.RunScript("door-failed.vscript"));
        Assert.EndsWith("/agreement", app.Engine.Context.Input.Clipboard.GetText(), StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(SignInServer.Providers), MemberType = typeof(SignInServer))]
    public async Task The_field_lists_the_new_gardeners_roses_through_the_filter_chosen(string provider)
    {
        // Disposal runs in reverse order: the app goes first, then its folder, then the server.
        await using var server = await SignInServer.StartAsync(provider);
        using var folder = new TempDataFolder();
        using var app = new SignInApp(server, folder.Path, smsBanner: true);
        Passed(app.RunScript("field-filter.vscript", r => r.ScreenOpener = ScreenOpener.Open));
    }
}
