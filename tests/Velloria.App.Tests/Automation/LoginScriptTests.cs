using Velloria.App.Tests.Support;
using Velloria.Engine.Automation;

namespace Velloria.App.Tests.Automation;

/// <summary>The scripts in tests/scripts, run against the booted app headless, as `--headless --script` runs them.</summary>
public class LoginScriptTests
{
    private static string ScriptPath(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Velloria.slnx"))) return Path.Combine(dir.FullName, "tests", "scripts", name);
        }
        throw new InvalidOperationException("The repository folder was not found above " + AppContext.BaseDirectory);
    }

    private static (ScriptRunner Runner, List<string> Output) Run(string text)
    {
        using var engine = new TestEngine();
        var script = ScriptParser.Parse(text);
        Assert.Empty(script.Errors);
        var output = new List<string>();
        var runner = new ScriptRunner(engine.Context, script, output.Add);
        engine.Host.Loop.AfterUpdate += runner.OnFrame;
        engine.Boot();
        engine.Host.Step(3000); // stops as soon as the script quits the app
        runner.Conclude();
        return (runner, output);
    }

    [Fact]
    public void The_login_count_down_script_passes_against_the_app()
    {
        var (runner, output) = Run(File.ReadAllText(ScriptPath("login-countdown.vscript")));

        Assert.Null(runner.Failure);
        Assert.Equal(0, runner.ExitCode);
        Assert.Equal("[script] done: 14 steps passed", output[^1]);
    }

    [Fact]
    public void A_wrong_count_down_value_fails_the_run_naming_the_line_and_the_caption_on_screen()
    {
        var text = File.ReadAllText(ScriptPath("login-countdown.vscript")).Replace("expect AssignText text 59", "expect AssignText text 58", StringComparison.Ordinal);

        var (runner, _) = Run(text);

        Assert.Equal(1, runner.ExitCode);
        Assert.Equal("line 16: expect AssignText text 58: found \"59\"", runner.Failure);
    }
}
