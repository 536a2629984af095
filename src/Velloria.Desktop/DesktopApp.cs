using System.CommandLine;
using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.Engine.Automation;
using Velloria.Engine.Hosting;
using Velloria.Engine.Raylib;
using Velloria.Engine.Timing;

namespace Velloria.Desktop;

/// <summary>The executable: reads the command line, opens the window (or runs headless) and runs the app.</summary>
public static class DesktopApp
{
    /// <summary>Exit code when the script file cannot be read or has errors (the app does not start).</summary>
    public const int ScriptUnreadable = 2;

    public static int Start(string[] args)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for settings, logs and screenshots (default: $XDG_DATA_HOME/velloria or ~/.local/share/velloria)." };
        var headless = new Option<bool>("--headless") { Description = "Run without a window." };
        var frames = new Option<int?>("--frames") { Description = "Run this many frames, then quit." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame as a PNG file before quitting (needs --frames and a window)." };
        var debugLog = new Option<bool>("--debug-log") { Description = "Switch the app's diagnostic log on." };
        var script = new Option<string?>("--script") { Description = "Drive the UI with the steps in this file (see docs/automation.md); the exit code is the script's." };
        var root = new RootCommand("Velloria: raise your own rose.") { dataDir, headless, frames, screenshot, debugLog, script };
        frames.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is <= 0) r.AddError("--frames must be a positive number.");
        });
        root.SetAction(parse => Run(new DesktopOptions(
            parse.GetValue(dataDir), parse.GetValue(headless), parse.GetValue(frames), parse.GetValue(screenshot), parse.GetValue(debugLog),
            parse.GetValue(script))));
        return root.Parse(args).Invoke();
    }

    public static int Run(DesktopOptions options)
    {
        // The script is read and checked before anything starts, so a mistake in it costs no run.
        Script? script = null;
        if (options.Script is { } scriptPath)
        {
            script = ReadScript(scriptPath);
            if (script is null) return ScriptUnreadable;
        }

        GameDebug.isPrintDebugInfo = options.DebugLog;
        var headlessClock = options.Headless ? new ManualClock() : null;
        using var output = script is null ? null : new ScriptConsoleOutput();
        using var engine = new EngineContext(
            new EngineSetup { DataDir = options.DataDir, Headless = options.Headless, Clock = headlessClock },
            AppLauncher.CreateComponentRegistry());
        if (options.Headless) return RunHeadless(engine, headlessClock!, options, script, output);

        using var backend = new RaylibBackend(new RaylibWindowOptions());
        engine.UrlOpener = SystemBrowser.Open;
        var runner = script is null ? null : new ScriptRunner(engine, script, output!.WriteLine, new WindowScreenshots(backend));
        var desktop = new DesktopRunner(engine, backend);
        if (runner is not null) desktop.Loop.AfterUpdate += runner.OnFrame;
        AppLauncher.Launch(engine);
        desktop.Run(options.Frames, options.Screenshot);
        var code = ScriptResult(runner, output);
        if (options.Screenshot is not null)
        {
            if (backend.LastScreenshot is null)
            {
                Console.Error.WriteLine("No screenshot was written.");
                return 1;
            }
            Console.WriteLine("Screenshot: " + backend.LastScreenshot);
        }
        return code;
    }

    private static int RunHeadless(EngineContext engine, ManualClock clock, DesktopOptions options, Script? script, ScriptConsoleOutput? output)
    {
        if (options.Screenshot is not null) Console.Error.WriteLine("--screenshot needs a window; it is ignored with --headless.");
        var host = new HeadlessHost(engine, clock);
        // Nothing is drawn headless: the script's screenshot steps write nothing and say so.
        var runner = script is null ? null : new ScriptRunner(engine, script, output!.WriteLine);
        if (runner is not null) host.Loop.AfterUpdate += runner.OnFrame;
        AppLauncher.Launch(engine);
        if (options.Frames is { } n) host.Step(n);
        else
        {
            // Without a frame budget a headless run goes on until the app quits (or the script ends), in real time.
            while (!engine.QuitRequested)
            {
                host.Step();
                Thread.Sleep(TimeSpan.FromSeconds(host.FrameSeconds));
            }
        }
        host.Shutdown();
        return ScriptResult(runner, output);
    }

    private static Script? ReadScript(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Cannot read the script {path}: {e.Message}");
            return null;
        }
        var script = ScriptParser.Parse(text);
        if (script.IsValid) return script;
        foreach (var error in script.Errors) Console.Error.WriteLine($"{path}: {error}");
        return null;
    }

    /// <summary>The script's exit code (0 without a script); its failure, if any, also goes to standard error.</summary>
    private static int ScriptResult(ScriptRunner? runner, ScriptConsoleOutput? output)
    {
        if (runner is null) return 0;
        var code = runner.Conclude();
        output!.Dispose(); // the progress lines come out before the verdict
        if (runner.Failure is { } failure) Console.Error.WriteLine("Script failed: " + failure);
        return code;
    }
}
