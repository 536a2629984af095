using System.Diagnostics;
using System.Text.RegularExpressions;
using Velloria.App.Tests.EndToEnd;
using Velloria.App.Tests.Support;
using Velloria.Desktop;

namespace Velloria.App.Tests.Desktop;

/// <summary>
/// The desktop program as a newcomer starts it, in a process of its own (a crash there would take the test
/// run with it): what it says on a machine without a display, with its port taken, without a sound device.
/// </summary>
public class NewcomerLinesTests
{
    private static string Program => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "velloria.exe" : "velloria");

    private static (int Code, string[] Output, string[] Errors) Run(Dictionary<string, string?> environment, params string[] args)
    {
        var start = new ProcessStartInfo(Program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment)
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The program did not end: " + string.Join(' ', args));
        }
        static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return (process.ExitCode, Lines(output.Result), Lines(errors.Result));
    }

    [Theory]
    [InlineData(null)] // no display at all
    [InlineData(":987")] // a display that nobody answers on
    public void Without_a_display_it_says_so_in_one_line_naming_xvfb_run_and_exits_with_its_code(string? display)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return; // a desktop there always has its display
        using var data = new TempDataFolder();

        var (code, output, errors) = Run(new() { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, "--data-dir", data.Path, "--frames", "5");

        Assert.Equal(DesktopApp.NoDisplay, code); // not a crash (139) nor a dump
        Assert.Empty(output);
        var line = Assert.Single(errors);
        Assert.Equal(display is null ? DisplayCheck.NoDisplayLine : DisplayCheck.WindowFailedLine(display), line);
        Assert.Contains("xvfb-run", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_port_taken_by_another_program_and_a_machine_without_sound_are_one_line_each_and_it_runs_on()
    {
        StandardPort.EnsureHeld(); // the test process holds the standard port (or something else does already)
        using var data = new TempDataFolder();
        // In a window where there is a display (the sound device is only looked for there), else headless.
        var window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        string[] args = window ? ["--data-dir", data.Path, "--frames", "20"] : ["--data-dir", data.Path, "--headless", "--frames", "20"];

        var (code, _, errors) = Run(new(), args);

        Assert.True(code == 0, string.Join('\n', errors));
        var port = Assert.Single(errors, l => l.Contains("17310", StringComparison.Ordinal));
        Assert.Matches(@"^Port 17310 is taken by another program; the Velloria server runs on 127\.0\.0\.1:\d+ instead\.$", port);
        Assert.DoesNotContain(errors, l => l.StartsWith("at ", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal));
        // Sound: silent looking, and at most the app's own line that it is off.
        Assert.DoesNotContain(errors, l => l.StartsWith("ALSA lib", StringComparison.Ordinal) || l.Contains("AUDIO:", StringComparison.Ordinal));
        Assert.InRange(errors.Count(l => Regex.IsMatch(l, "sound", RegexOptions.IgnoreCase)), 0, 1);
    }
}
