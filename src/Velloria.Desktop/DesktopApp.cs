using System.CommandLine;
using Velloria.App.Ar;
using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.App.Net;
using Velloria.App.Ui;
using Velloria.Engine.Ar;
using Velloria.Engine.Automation;
using Velloria.Engine.Hosting;
using Velloria.Engine.OpenCv;
using Velloria.Engine.Raylib;
using Velloria.Engine.Resources;
using Velloria.Engine.Timing;
using Velloria.Server;

namespace Velloria.Desktop;

/// <summary>The executable: reads the command line, opens the window (or runs headless) and runs the app.</summary>
public static class DesktopApp
{
    /// <summary>Exit code when the script file cannot be read or has errors (the app does not start).</summary>
    public const int ScriptUnreadable = 2;

    /// <summary>Exit code when the embedded server cannot be started (the app quits as soon as that is known).</summary>
    public const int ServerUnavailable = 3;

    /// <summary>Exit code when there is no display to open the window on (the app does not start).</summary>
    public const int NoDisplay = 4;

    /// <summary>Runs the command line; what the program prints goes to <paramref name="output"/> and <paramref name="errors"/> (standard output and error unless given).</summary>
    public static int Start(string[] args, TextWriter? output = null, TextWriter? errors = null)
    {
        var console = new ProgramConsole(output ?? Console.Out, errors ?? Console.Error);
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for settings, logs and screenshots (default: $XDG_DATA_HOME/velloria or ~/.local/share/velloria)." };
        var headless = new Option<bool>("--headless") { Description = "Run without a window." };
        var frames = new Option<int?>("--frames") { Description = "Run this many frames, then quit." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame as a PNG file before quitting (needs --frames and a window)." };
        var debugLog = new Option<bool>("--debug-log") { Description = "Switch the app's diagnostic log on." };
        var script = new Option<string?>("--script") { Description = "Drive the UI with the steps in this file (see docs/automation.md); the exit code is the script's." };
        var server = new Option<string?>("--server") { Description = "Use the Velloria server at this address (e.g. http://garden.example:17310) instead of starting one inside the app." };
        var size = new Option<string?>("--size") { Description = "Open the window at this size in pixels, WIDTHxHEIGHT (default 450x800)." };
        var logConsole = new Option<bool>("--log-console") { Description = "Show the log console (open at start; it opens again at the first error) and the frames-per-second monitor." };
        var credentialFile = new Option<bool>("--credential-file") { Description = "Keep the sign-in credential in the app's sealed file in the data folder, not in the system's secret store." };
        var camera = new Option<string?>("--camera") { Description = "Film the AR view with this camera: an index (0: the first), a video file, a folder of pictures, or none (the simulated room); for this run only (the AR settings keep the usual one)." };
        var printCard = new Option<string?>("--print-card") { Description = "Write the printable Velloria card to this file (a one-page PDF for a .pdf name, else a 300 dpi PNG) and quit." };
        var printBoard = new Option<string?>("--print-chessboard") { Description = "Write a printable chessboard for --calibrate-camera to this PDF file and quit." };
        var calibrate = new Option<string?>("--calibrate-camera") { Description = "Calibrate this camera (an index, a video file or a folder of pictures) from views of the printed chessboard, keep the result in the AR settings, and quit." };
        var squareMm = new Option<double?>("--square-mm") { Description = "The printed chessboard's square side in millimetres, for --calibrate-camera (default 25)." };
        var root = new RootCommand("Velloria: raise your own rose.") { dataDir, headless, frames, screenshot, debugLog, script, server, size, logConsole, credentialFile, camera, printCard, printBoard, calibrate, squareMm };
        camera.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } text && CameraChoice.Parse(text) is null)
                r.AddError("--camera needs a camera index, a video file, a folder of pictures, or none.");
        });
        squareMm.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<double?>() is { } mm && !(mm > 0 && mm < 1000)) r.AddError("--square-mm must be a length in millimetres, e.g. 25.");
        });
        size.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } text && WindowSize.Parse(text) is null)
                r.AddError("--size must be WIDTHxHEIGHT with each between 240 and 4096, e.g. 900x1000.");
        });
        frames.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is <= 0) r.AddError("--frames must be a positive number.");
        });
        server.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } url && !IsServerAddress(url))
                r.AddError("--server must be an http:// or https:// address, e.g. http://127.0.0.1:17310.");
        });
        root.SetAction(parse =>
        {
            // The AR commands run instead of the app.
            if (parse.GetValue(printCard) is { } cardFile) return ArCommands.PrintCard(parse.GetValue(dataDir), cardFile);
            if (parse.GetValue(printBoard) is { } boardFile) return ArCommands.PrintChessboard(boardFile);
            if (parse.GetValue(calibrate) is { } calibrated)
                return ArCommands.Calibrate(parse.GetValue(dataDir), calibrated, parse.GetValue(squareMm) ?? ArCommands.BoardSquareMm);
            return Run(new DesktopOptions(
                parse.GetValue(dataDir), parse.GetValue(headless), parse.GetValue(frames), parse.GetValue(screenshot), parse.GetValue(debugLog),
                parse.GetValue(script), parse.GetValue(server), WindowSize.Parse(parse.GetValue(size) ?? "450x800"), parse.GetValue(logConsole),
                parse.GetValue(credentialFile), parse.GetValue(camera)), console);
        });
        return root.Parse(args).Invoke(new InvocationConfiguration { Output = console.Output, Error = console.Errors });
    }

    /// <summary>
    /// Runs the program with <paramref name="options"/>. What it prints goes to <paramref name="output"/> and
    /// <paramref name="errors"/> (standard output and error unless given), so that several runs in one
    /// process (the tests) each keep their own.
    /// </summary>
    public static int Run(DesktopOptions options, TextWriter? output = null, TextWriter? errors = null) =>
        Run(options, new ProgramConsole(output ?? Console.Out, errors ?? Console.Error));

    private static int Run(DesktopOptions options, ProgramConsole console)
    {
        // Without a display nothing can be shown: said in one line before anything starts.
        if (!options.Headless && DisplayCheck.Problem(Environment.GetEnvironmentVariable) is { } noWindow)
        {
            console.Errors.WriteLine(noWindow);
            return NoDisplay;
        }

        // The script is read and checked before anything starts, so a mistake in it costs no run.
        Script? script = null;
        if (options.Script is { } scriptPath)
        {
            script = ReadScript(scriptPath, console.Errors);
            if (script is null) return ScriptUnreadable;
        }

        var headlessClock = options.Headless ? new ManualClock() : null;
        using var output = script is null ? null : new ScriptConsoleOutput(console.Output);
        // In a window, the engine and the app's session are made and the embedded server started on the thread pool
        // while the window opens here: neither needs the other, and the window takes the longest. Headless, here.
        var starting = options.Headless
            ? System.Threading.Tasks.Task.FromResult(Begin(options, headlessClock, console))
            : System.Threading.Tasks.Task.Run(() => Begin(options, null, console));
        var code = 0;
        try
        {
            code = options.Headless
                ? RunHeadless(starting.Result, headlessClock!, options, script, output, console)
                : RunWindow(starting, options, script, output, console);
        }
        catch (WindowUnavailableException)
        {
            console.Errors.WriteLine(DisplayCheck.WindowFailedLine(Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")));
            return NoDisplay;
        }
        finally
        {
            // What was started beside the window is waited for, so that it is stopped with the app: a server still
            // starting too. (A start that failed has thrown to the code that took it up.)
            if (Finished(starting) is { } run)
            {
                if (run.Embedded?.GetAwaiter().GetResult() is { } server) server.DisposeAsync().AsTask().GetAwaiter().GetResult();
                run.Engine.Dispose();
            }
        }
        return starting.Result.Embedded is { Result: null } ? ServerUnavailable : code;
    }

    /// <summary>
    /// What a run starts before its first frame: the engine, the app's session on it, the embedded server's start and,
    /// for a window, the fonts' loading (the system's CJK and emoji faces are searched for) and the desktop's notifier.
    /// </summary>
    private sealed record RunStart(EngineContext Engine, System.Threading.Tasks.Task<RunningServer?>? Embedded,
        System.Threading.Tasks.Task<FontSet?>? Fonts, Velloria.Engine.Platform.IDesktopNotifier? Notifier);

    /// <summary>
    /// Makes the engine and the app's session and starts what takes long beside the window and the first frame: the
    /// embedded server (unless the command line names one) and, for a window, the search for the CJK font.
    /// </summary>
    private static RunStart Begin(DesktopOptions options, ManualClock? headlessClock, ProgramConsole console)
    {
        var engine = new EngineContext(
            new EngineSetup
            {
                DataDir = options.DataDir, Headless = options.Headless, Clock = headlessClock,
                // The credential goes to the system's secret store where there is one (the app falls back to
                // its sealed file), unless the sealed file is asked for.
                SecretStore = options.CredentialFile ? null : PlatformSecretStore.ForThisMachine,
            },
            AppLauncher.CreateComponentRegistry());
        // The fonts are read and the system's faces for Chinese characters and emoji looked for (font-config queries and
        // large files) while the window opens; their resources are read here first, so that no other thread reads them.
        System.Threading.Tasks.Task<FontSet?>? fonts = null;
        if (!options.Headless)
        {
            engine.Resources.Load<FontAsset>(FontSet.RegularPath);
            engine.Resources.Load<FontAsset>(FontSet.BoldPath);
            fonts = System.Threading.Tasks.Task.Run(() => FontSet.Load(engine.Resources, engine.Log, () => SystemFontLocator.FindCjkFace(engine.Log)));
        }
        // The app's session is built before anything starts, so the run's settings go into it and the
        // embedded server can hand its text messages to this app's banner.
        using var running = engine.Enter();
        var session = AppSession.For(engine);
        session.Debug.isPrintDebugInfo = options.DebugLog;
        // The desktop's storage service class answers the app's native bridge.
        session.Bridge.sm_storage_class = Velloria.Engine.Platform.DesktopStorageService.ClassName;
        // The AR view films through OpenCV: the camera of the AR settings, or the command line's for this run.
        engine.Cameras = new OpenCvCameraProvider(ArCommands.CardPicture(engine.Folders));
        if (options.Camera is { } cameraText) session.ArModule.CommandLineCamera = CameraChoice.Parse(cameraText);

        // The serializer's reading and writing of the sign-in's records are made beside the start, not in its first requests.
        System.Threading.Tasks.Task.Run(NetService.PrepareSignInRecords);
        // The app's servers: the one named on the command line, or one started here beside the window and the
        // first frame (on the thread pool, counted as the engine's pending work); the requests to it wait for it.
        System.Threading.Tasks.Task<RunningServer?>? embedded = null;
        if (options.Server is { } remote) session.AccountServerOverride = remote;
        else
        {
            embedded = engine.Pending.Run(() => StartEmbeddedServer(engine, session.Sms, options.DebugLog, console.Errors));
            NetService.AwaitAccountServer(embedded.ContinueWith(
                t => t.Result?.BaseAddress.GetLeftPart(UriPartial.Authority) ?? throw new InvalidOperationException("no server"),
                System.Threading.CancellationToken.None, System.Threading.Tasks.TaskContinuationOptions.ExecuteSynchronously,
                System.Threading.Tasks.TaskScheduler.Default));
        }
        if (options.Headless) return new RunStart(engine, embedded, null, null);
        // What the window's first frame needs from the resources is read here too: the start scene and the splash cover.
        engine.Resources.LoadTemplate(AppLauncher.StartScenePath);
        engine.Resources.Load<TextureAsset>(AppLauncher.SplashPicturePath);
        // Reminders go to the desktop's notification service where there is one (else the app's own banner shows them).
        return new RunStart(engine, embedded, fonts, PlatformNotifier.ForThisMachine());
    }

    /// <summary>The start once it has ended; none when it failed.</summary>
    private static RunStart? Finished(System.Threading.Tasks.Task<RunStart> starting)
    {
        try
        {
            return starting.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// Once a frame: when the embedded server could not be started the app cannot sign in, so it quits (the reason
    /// is on standard error, and the exit code says so).
    /// </summary>
    private static Action QuitWithoutServer(EngineContext engine, System.Threading.Tasks.Task<RunningServer?>? embedded) => () =>
    {
        if (embedded is { IsCompletedSuccessfully: true, Result: null }) engine.Quit();
    };

    private static int RunWindow(System.Threading.Tasks.Task<RunStart> starting, DesktopOptions options, Script? script, ScriptConsoleOutput? output, ProgramConsole console)
    {
        using var backend = new RaylibBackend(new RaylibWindowOptions { Width = options.Size?.Width ?? 450, Height = options.Size?.Height ?? 800 });
        // The window is open: the engine made beside it is taken up.
        var (engine, embedded, fonts, notifier) = starting.GetAwaiter().GetResult();
        using var running = engine.Enter();
        // The splash cover, which the first frame draws, is decoded while the rest of the window's set-up goes on.
        if (engine.Resources.Load<TextureAsset>(AppLauncher.SplashPicturePath) is { } splash) backend.Textures.DecodeAhead(splash);
        // Sounds play through the machine's audio output, or silently when it has none.
        using var audio = Velloria.Engine.Raylib.Audio.RaylibAudioDevice.Open(engine.Clock, engine.Log);
        engine.Audio = audio;
        engine.UrlOpener = SystemOpener.ForThisMachine();
        engine.Notifier = notifier;
        try
        {
            return RunWindowWith(engine, backend, options, script, output, embedded, fonts!, console);
        }
        finally
        {
            engine.Notifier = null;
            notifier?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(2));
        }
    }

    private static int RunWindowWith(EngineContext engine, RaylibBackend backend, DesktopOptions options, Script? script, ScriptConsoleOutput? output,
        System.Threading.Tasks.Task<RunningServer?>? embedded, System.Threading.Tasks.Task<FontSet?> fonts, ProgramConsole console)
    {
        var runner = script is null ? null : new ScriptRunner(engine, script, output!.WriteLine, new WindowScreenshots(backend)) { ScreenOpener = ScreenOpener.Open };
        var desktop = new DesktopRunner(engine, backend);
        if (runner is not null) desktop.Loop.AfterUpdate += runner.OnFrame;
        if (embedded is not null) desktop.Loop.AfterUpdate += QuitWithoutServer(engine, embedded);
        // Fonts and the text measurer first, so the first screens are laid out with the real fonts.
        backend.Install(engine, fonts.GetAwaiter().GetResult());
        if (options.LogConsole) LogConsoleOverlay.Place(engine);
        // Placed first, so that its note of the first frame comes before the app's start at the end of that frame.
        StartupMilestones.Place(engine);
        // The first frame shows the splash cover; the app starts right after it, beside the embedded server's start.
        AppLauncher.Launch(engine, startAfterFirstFrame: true);
        if (embedded is not null) SmsNoticeBanner.Attach();
        desktop.Run(options.Frames, options.Screenshot);
        var code = ScriptResult(runner, output, console.Errors);
        if (options.Screenshot is not null)
        {
            if (backend.LastScreenshot is null)
            {
                console.Errors.WriteLine("No screenshot was written.");
                return 1;
            }
            console.Output.WriteLine("Screenshot: " + backend.LastScreenshot);
        }
        return code;
    }

    private static int RunHeadless(RunStart start, ManualClock clock, DesktopOptions options, Script? script, ScriptConsoleOutput? output, ProgramConsole console)
    {
        var (engine, embedded, _, _) = start;
        using var running = engine.Enter();
        if (options.Screenshot is not null) console.Errors.WriteLine("--screenshot needs a window; it is ignored with --headless.");
        var host = new HeadlessHost(engine, clock);
        // Nothing is drawn headless: the script's screenshot steps write nothing and say so.
        var runner = script is null ? null : new ScriptRunner(engine, script, output!.WriteLine) { ScreenOpener = ScreenOpener.Open };
        if (runner is not null) host.Loop.AfterUpdate += runner.OnFrame;
        if (embedded is not null) host.Loop.AfterUpdate += QuitWithoutServer(engine, embedded);
        if (options.LogConsole) LogConsoleOverlay.Place(engine);
        AppLauncher.Launch(engine);
        if (embedded is not null) SmsNoticeBanner.Attach();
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
        return ScriptResult(runner, output, console.Errors);
    }

    /// <summary>
    /// The embedded server on the data folder's SQLite file, its text messages shown in the app window
    /// as a phone would show them; none (and the reason on standard error) when it cannot start.
    /// </summary>
    private static RunningServer? StartEmbeddedServer(EngineContext engine, SmsInbox sms, bool verbose, TextWriter errors)
    {
        var folders = engine.Folders;
        try
        {
            var server = EmbeddedServer.StartAsync(folders.PersistentDataPath, folders.BuiltinResourcesPath, sms.Deliver, engine.Log, verbose, say: errors.WriteLine)
                .GetAwaiter().GetResult();
            // While the window opens and the app starts, the server serves two pages, so the sign-in finds it warm.
            _ = EmbeddedServer.WarmUpAsync(server.BaseAddress);
            return server;
        }
        catch (Exception e)
        {
            // On the thread pool nobody else would see it: every failure to start is reported here.
            errors.WriteLine("The Velloria server could not be started in " + folders.PersistentDataPath + ": " + e.Message);
            errors.WriteLine("Use --server URL to sign in on a server that runs elsewhere.");
            return null;
        }
    }

    private static bool IsServerAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && string.IsNullOrEmpty(uri.Query) && string.IsNullOrEmpty(uri.Fragment);

    private static Script? ReadScript(string path, TextWriter errors)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"Cannot read the script {path}: {e.Message}");
            return null;
        }
        var script = ScriptParser.Parse(text);
        if (script.IsValid) return script;
        foreach (var error in script.Errors) errors.WriteLine($"{path}: {error}");
        return null;
    }

    /// <summary>The script's exit code (0 without a script); its failure, if any, also goes to standard error.</summary>
    private static int ScriptResult(ScriptRunner? runner, ScriptConsoleOutput? output, TextWriter errors)
    {
        if (runner is null) return 0;
        var code = runner.Conclude();
        output!.Dispose(); // the progress lines come out before the verdict
        if (runner.Failure is { } failure) errors.WriteLine("Script failed: " + failure);
        return code;
    }
}
