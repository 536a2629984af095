using System.Diagnostics;
using System.Numerics;
using Velloria.App.Core;
using Velloria.App.Net;
using Velloria.App.Tests.Account;
using Velloria.App.Ui;
using Velloria.Engine;
using Velloria.Engine.Automation;
using Velloria.Engine.Ui;

namespace Velloria.App.Tests.Support;

/// <summary>
/// The whole app booted headless on a <see cref="TestEngine"/> of its own, driven as a user drives it (through
/// <see cref="Ui"/>), and run frame by frame until what a test waits for has happened (<see cref="StepUntil"/>).
/// Every end-to-end test boots the app through this one fixture. Each has its own session, so tests boot
/// apps side by side. How frames run while a test waits is the engine's (see <see cref="TestEngine.Step"/>).
/// </summary>
internal class BootedApp : IDisposable
{
    /// <summary>Frames of the start-up cover (three seconds at 60 frames a second, and a little more).</summary>
    public const int CoverFrames = 190;

    /// <param name="dataDir">The data folder; a new one deleted afterwards when none is given.</param>
    /// <param name="accountServer">Where the account servers are (the override of the server table), set before start-up.</param>
    /// <param name="gameServer">Where the game server is, as the account login would name it, set after start-up.</param>
    /// <param name="beforeBoot">Runs on the new engine before start-up: resources of the test's own, a stored user.</param>
    /// <param name="passCover">Runs the frames of the start-up cover, so the first screen is on top.</param>
    public BootedApp(string? dataDir = null, string? accountServer = null, string? gameServer = null, bool debugLog = true,
        Action<TestEngine>? beforeBoot = null, bool passCover = false)
    {
        Engine = new TestEngine(dataDir, debugLog: debugLog);
        if (accountServer is not null) NetService.AccountServerOverride = accountServer;
        beforeBoot?.Invoke(Engine);
        Engine.Boot();
        if (gameServer is not null) NetService.Instance.SetGameServerAddr(gameServer);
        Ui = new UiDriver(Engine);
        if (passCover) PassCover();
    }

    public TestEngine Engine { get; }

    public AppSession Session => Engine.Session;

    public UiDriver Ui { get; }

    public static T Logic<T>() where T : UILogic => UIManager.GetUILogic<T>() ?? throw new InvalidOperationException(typeof(T).Name + " is not registered");

    public void PassCover() => Engine.Host.Step(CoverFrames);

    /// <summary>Runs frames until <paramref name="condition"/> holds; see <see cref="TestEngine.StepUntil"/>.</summary>
    public void StepUntil(string what, Func<bool> condition, TimeSpan? timeout = null) => Engine.StepUntil(what, condition, timeout);

    /// <summary>Runs frames until every answer in flight has been handled; see <see cref="TestEngine.Settle"/>.</summary>
    public void Settle(int frames = 150) => Engine.Settle(frames);

    /// <summary>
    /// Runs the script of tests/scripts named <paramref name="name"/> on the app until it ends (two minutes at most);
    /// its exit code, its failure and the lines it printed.
    /// </summary>
    public (int ExitCode, string? Failure, List<string> Output) RunScript(string name, Action<ScriptRunner>? setUp = null) =>
        RunScriptText(File.ReadAllText(ScriptPath(name)), setUp);

    /// <summary>Runs a script given as text; see <see cref="RunScript"/>.</summary>
    public (int ExitCode, string? Failure, List<string> Output) RunScriptText(string text, Action<ScriptRunner>? setUp = null)
    {
        var parsed = ScriptParser.Parse(text);
        Assert.Empty(parsed.Errors);
        var output = new List<string>();
        var runner = new ScriptRunner(Engine.Context, parsed, output.Add);
        setUp?.Invoke(runner);
        Engine.Host.Loop.AfterUpdate += runner.OnFrame;
        var watch = Stopwatch.StartNew();
        while (runner.ExitCode is null && !Engine.Context.QuitRequested && watch.Elapsed < TimeSpan.FromMinutes(2)) Engine.Step();
        return (runner.Conclude(), runner.Failure, output);
    }

    /// <summary>The full path of a script of tests/scripts.</summary>
    public static string ScriptPath(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Velloria.slnx"))) return Path.Combine(dir.FullName, "tests", "scripts", name);
        }
        throw new InvalidOperationException("The repository folder was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The live objects right under this app's UI root that carry <typeparamref name="T"/>, oldest first.</summary>
    public List<T> OnTop<T>() where T : Component
    {
        using var scope = Engine.Context.Enter();
        return AppMain.Ins.UI_Root!.Transform.Children
            .Select(t => t.GameObject)
            .Where(g => !g.IsDestroyed)
            .Select(g => g.GetComponent<T>())
            .OfType<T>()
            .ToList();
    }

    /// <summary>The message boxes open now, oldest first.</summary>
    public List<MessagBoxUI> Boxes() => OnTop<MessagBoxUI>();

    /// <summary>Presses OK on the newest message box.</summary>
    public void PressOk()
    {
        Boxes()[^1].OK!.PerformClick();
        Engine.Host.Step();
    }

    /// <summary>Presses and releases the pointer at a point of the design (units from its centre, y downwards).</summary>
    public void ClickAt(float x, float y)
    {
        var display = Engine.Context.Display;
        var root = Engine.World.Find("App/UI Root")!.GetComponent<UiRoot>()!;
        var pixel = root.ToScreen(new Vector2(x, y), display.Width, display.Height);
        var input = Engine.Context.Input;
        input.QueuePointerMove(pixel.X, pixel.Y);
        input.QueuePointerButton(true);
        Engine.Host.Step();
        input.QueuePointerButton(false);
        Engine.Host.Step();
    }

    /// <summary>Log lines of the app that contain <paramref name="text"/>.</summary>
    public IEnumerable<string> LogLines(string text) => Engine.Log.Messages.Where(m => m.Contains(text, StringComparison.Ordinal));

    public virtual void Dispose() => Engine.Dispose();
}
