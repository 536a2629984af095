/*
 * Runs the count-down script twice through Run, as written and with one expected value changed, to
 * show that the runner reports both success and a mismatch.
 */
using Velloria.App.Tests.Support;

namespace Velloria.App.Tests.Automation;

/// <summary>The scripts in tests/scripts, run against the booted app headless, as `--headless --script` runs them.</summary>
public class LoginScriptTests
{
    private static (int ExitCode, string? Failure, List<string> Output) Run(string text)
    {
        using var app = new BootedApp(debugLog: false);
        return app.RunScriptText(text);
    }

    [Fact]
    public void The_login_count_down_script_passes_against_the_app()
    {
        var (exit, failure, output) = Run(File.ReadAllText(BootedApp.ScriptPath("login-countdown.vscript")));

        Assert.Null(failure);
        Assert.Equal(0, exit);
        // The number is the script's own step count, so adding or removing a step there changes
        // this line.
        Assert.Equal("[script] done: 14 steps passed", output[^1]);
    }

    [Fact]
    public void A_wrong_count_down_value_fails_the_run_naming_the_line_and_the_caption_on_screen()
    {
        // If the script no longer held this exact text, Replace would change nothing, the run
        // would pass and the exit code check below would fail.
        var text = File.ReadAllText(BootedApp.ScriptPath("login-countdown.vscript")).Replace("expect AssignText text Resend in 59 s", "expect AssignText text Resend in 58 s", StringComparison.Ordinal);

        var (exit, failure, _) = Run(text);

        Assert.Equal(1, exit);
        Assert.Equal("line 16: expect AssignText text Resend in 58 s: found \"Resend in 59 s\"", failure);
    }
}
