using System.CommandLine;
using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.Engine.Hosting;
using Velloria.Engine.Raylib;
using Velloria.Engine.Timing;

namespace Velloria.Desktop;

/// <summary>The executable: reads the command line, opens the window (or runs headless) and runs the app.</summary>
public static class DesktopApp
{
    public static int Start(string[] args)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for settings, logs and screenshots (default: $XDG_DATA_HOME/velloria or ~/.local/share/velloria)." };
        var headless = new Option<bool>("--headless") { Description = "Run without a window." };
        var frames = new Option<int?>("--frames") { Description = "Run this many frames, then quit." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame as a PNG file before quitting (needs --frames and a window)." };
        var debugLog = new Option<bool>("--debug-log") { Description = "Switch the app's diagnostic log on." };
        var root = new RootCommand("Velloria: raise your own rose.") { dataDir, headless, frames, screenshot, debugLog };
        frames.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is <= 0) r.AddError("--frames must be a positive number.");
        });
        root.SetAction(parse => Run(new DesktopOptions(
            parse.GetValue(dataDir), parse.GetValue(headless), parse.GetValue(frames), parse.GetValue(screenshot), parse.GetValue(debugLog))));
        return root.Parse(args).Invoke();
    }

    public static int Run(DesktopOptions options)
    {
        GameDebug.isPrintDebugInfo = options.DebugLog;
        var headlessClock = options.Headless ? new ManualClock() : null;
        using var engine = new EngineContext(
            new EngineSetup { DataDir = options.DataDir, Headless = options.Headless, Clock = headlessClock },
            AppLauncher.CreateComponentRegistry());
        if (options.Headless) return RunHeadless(engine, headlessClock!, options);

        using var backend = new RaylibBackend(new RaylibWindowOptions());
        engine.UrlOpener = SystemBrowser.Open;
        AppLauncher.Launch(engine);
        new DesktopRunner(engine, backend).Run(options.Frames, options.Screenshot);
        if (options.Screenshot is not null)
        {
            if (backend.LastScreenshot is null)
            {
                Console.Error.WriteLine("No screenshot was written.");
                return 1;
            }
            Console.WriteLine("Screenshot: " + backend.LastScreenshot);
        }
        return 0;
    }

    private static int RunHeadless(EngineContext engine, ManualClock clock, DesktopOptions options)
    {
        if (options.Screenshot is not null) Console.Error.WriteLine("--screenshot needs a window; it is ignored with --headless.");
        var host = new HeadlessHost(engine, clock);
        AppLauncher.Launch(engine);
        if (options.Frames is { } n) host.Step(n);
        else
        {
            // Without a frame budget a headless run goes on until the app quits, in real time.
            while (!engine.QuitRequested)
            {
                host.Step();
                Thread.Sleep(TimeSpan.FromSeconds(host.FrameSeconds));
            }
        }
        host.Shutdown();
        return 0;
    }
}
