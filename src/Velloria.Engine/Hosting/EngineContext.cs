using Velloria.Engine.Audio;
using Velloria.Engine.Bundles;
using Velloria.Engine.Scenes;
using Velloria.Engine.Input;
using Velloria.Engine.Location;
using Velloria.Engine.Logging;
using Velloria.Engine.Platform;
using Velloria.Engine.Resources;
using Velloria.Engine.Templates;
using Velloria.Engine.Timing;
using Velloria.Engine.Ui;

namespace Velloria.Engine.Hosting;

/// <summary>
/// One running engine: its clock and frame timing, input, world, resources, settings, folders,
/// device identity, display and log. Hosts make it; the app reaches the running one through <see cref="Current"/>.
/// Several engines may run in one process at once (the tests boot one app each, side by side):
/// <see cref="Current"/> is ambient, set for the flow of control that made an engine and for every
/// frame an engine runs, so each sees its own.
/// </summary>
public sealed class EngineContext : IDisposable
{
    public const string LogFileName = "velloria.log";
    public const string SettingsFileName = "settings.json";

    // Flows with the code that set it, into tasks and awaits it starts, and no further: two engines
    // stepped on two threads never see each other.
    private static readonly AsyncLocal<EngineContext?> s_current = new();

    // The engine entered for a synchronous span on this thread (a frame): it comes before the flow's own.
    // A thread-static costs nothing to set, where setting the flow's value makes a new execution context,
    // so a frame loop may enter its engine on every frame without allocating.
    [ThreadStatic]
    private static EngineContext? t_entered;

    private readonly List<string> _openedUrls = new();
    private AssetBundleDecoder? _bundles;
    private NativeBridge? _nativeBridge;
    private SceneLoader? _scenes;

    public EngineContext(EngineSetup setup, ComponentRegistry components)
    {
        Folders = DataFolders.Resolve(setup.DataDir, setup.ProgramDir);
        Folders.EnsurePersistentFolder();
        Headless = setup.Headless;
        Log = new EngineLog();
        if (setup.LogToConsole) Log.AddSink(new ConsoleLogSink());
        Log.AddSink(new FileLogSink(Path.Combine(Folders.PersistentDataPath, LogFileName)));
        foreach (var s in setup.ExtraLogSinks) Log.AddSink(s);

        Clock = setup.Clock ?? new StopwatchClock();
        Time = new FrameTime(Clock);
        Components = components;
        Writer = new AtomicFileWriter(e => Log.Error("Could not write a file: " + e.Message));
        SecretWriter = new SecretWriter(e => Log.Error("A write to the secret store failed: " + e.GetType().Name));
        SecretStore = setup.SecretStore?.Invoke(Folders);
        Settings = new SettingsStore(Path.Combine(Folders.PersistentDataPath, SettingsFileName), Writer);
        DeviceUniqueIdentifier = DeviceIdentity.LoadOrCreate(Folders.PersistentDataPath);
        Resources = new BuiltinResources(Folders.BuiltinResourcesPath, components, Log);
        World = new World(Clock, Log);
        Audio = new SilentAudioDevice(Clock);
        Ui = new UiEventSystem(this);
        Gui = new Gui.ImmediateGui(World, e => Log.Exception(e));
        Location = new FixedLocationService(Settings, TimeProvider.System);
    }

    /// <summary>
    /// The engine the code running here belongs to: the one entered on this thread (a frame's, see
    /// <see cref="Enter"/>), else the one set for this flow of control by whoever made it before the app started.
    /// </summary>
    public static EngineContext? Current
    {
        get => t_entered ?? s_current.Value;
        set
        {
            s_current.Value = value;
            if (t_entered is not null) t_entered = value;
        }
    }

    /// <summary>The running engine, or an error when none has been started.</summary>
    public static EngineContext Running => Current ?? throw new InvalidOperationException("No engine is running.");

    public bool Headless { get; }

    /// <summary>
    /// The app that runs on this engine (its object graph), attached once by the app's composition root;
    /// disposed with the engine. The engine knows nothing of it beyond that.
    /// </summary>
    public IDisposable? App { get; private set; }

    /// <summary>Background work that a coming frame will pick up (web posts in flight); hosts may sleep until it completes.</summary>
    public PendingWork Pending { get; } = new();

    public IClock Clock { get; }

    public FrameTime Time { get; }

    /// <summary>
    /// The date and time of day, for what the app shows against the calendar (the wait to the next feeding,
    /// a rose's rest); the system's unless a test puts a clock of its own in its place.
    /// </summary>
    public TimeProvider WallClock { get; set; } = TimeProvider.System;

    public InputState Input { get; } = new();

    public World World { get; }

    public ComponentRegistry Components { get; }

    public BuiltinResources Resources { get; }

    public SettingsStore Settings { get; }

    public AtomicFileWriter Writer { get; }

    public DataFolders Folders { get; }

    /// <summary>The system's secret store for this data folder, as the host supplied it; null when there is none. Tests may set one.</summary>
    public ISecretStore? SecretStore { get; set; }

    /// <summary>The system's notification service, as the host supplied it; null when there is none (the app shows its own banner). Tests may set one.</summary>
    public IDesktopNotifier? Notifier { get; set; }

    /// <summary>Runs writes to <see cref="SecretStore"/> off the frame loop, in order.</summary>
    public SecretWriter SecretWriter { get; }

    /// <summary>Builds asset bundles from bundle file bytes.</summary>
    public AssetBundleDecoder Bundles => _bundles ??= new AssetBundleDecoder(Components, Log);

    /// <summary>The bridge to the platform's own classes (the desktop storage service among them).</summary>
    public NativeBridge NativeBridge => _nativeBridge ??= CreateNativeBridge();

    /// <summary>Where sounds are played: silent until a backend installs its audio output.</summary>
    public IAudioDevice Audio { get; set; }

    /// <summary>Loads engine scenes (scene files among the built-in resources) in place of the open one.</summary>
    public SceneLoader Scenes => _scenes ??= new SceneLoader(this);

    /// <summary>The platform the engine runs on; tests may set another kind.</summary>
    public PlatformInfo Platform { get; set; } = PlatformInfo.Detect();

    public DisplayState Display { get; } = new();

    /// <summary>Reads back drawn frames (screenshots, saved icons); served by a drawing backend.</summary>
    public ScreenCapture Capture { get; } = new();

    /// <summary>Routes the pointer and the keyboard to the UI once a frame.</summary>
    public UiEventSystem Ui { get; }

    /// <summary>The immediate-mode GUI of consoles and monitors, run once a frame before drawing.</summary>
    public Gui.ImmediateGui Gui { get; }

    /// <summary>Measures text for label layout; the desktop backend installs one that uses the real fonts.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();

    /// <summary>Translates what labels show into the chosen language (null: labels show their texts as they are).</summary>
    public ITextTranslator? TextTranslator { get; set; }

    public EngineLog Log { get; }

    /// <summary>The device's location service; on the desktop a fixed position from the settings, off without one.</summary>
    public ILocationService Location { get; set; }

    /// <summary>The cameras the AR view can film with; none where the platform offers none (the AR view then shows its simulated room).</summary>
    public Ar.ICameraProvider? Cameras { get; set; }

    public string DeviceUniqueIdentifier { get; }

    /// <summary>The machine: model, system, processor, memory and (from the drawing backend) the graphics device.</summary>
    public DeviceInfo Device { get; } = DeviceInfo.ForThisMachine();

    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Hands web and mail addresses to the system; set by the desktop. Without one (headless) an address
    /// is only recorded in <see cref="OpenedUrls"/> and counts as opened.
    /// </summary>
    public IUrlOpener? UrlOpener { get; set; }

    /// <summary>Addresses asked to be opened, in order (what a headless run would have opened).</summary>
    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    /// <summary>Attaches the app that runs on this engine; an engine carries one app for its whole life.</summary>
    public void AttachApp(IDisposable app)
    {
        ArgumentNullException.ThrowIfNull(app);
        if (App is not null) throw new InvalidOperationException("This engine runs an app already.");
        App = app;
    }

    /// <summary>
    /// Makes this engine <see cref="Current"/> on this thread until the returned scope ends, which puts back
    /// the one before. For a synchronous span of code (a frame, a look at one app among several): the scope
    /// belongs to the thread, so it must end on the thread it began on, before any await. Entering costs
    /// nothing and allocates nothing.
    /// </summary>
    public Scope Enter()
    {
        var previous = t_entered;
        if (previous == this || (previous is null && s_current.Value == this)) return default;
        t_entered = this;
        return new Scope(previous, this);
    }

    /// <summary>The span of code for which an engine is <see cref="Current"/>; see <see cref="Enter"/>.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly EngineContext? _previous;
        private readonly EngineContext? _entered;

        internal Scope(EngineContext? previous, EngineContext entered) => (_previous, _entered) = (previous, entered);

        public void Dispose()
        {
            if (_entered is not null && t_entered == _entered) t_entered = _previous;
        }
    }

    /// <summary>Ends the app after the current frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Asks the system to open <paramref name="url"/> (an http, https or mailto address; anything else is
    /// refused at once). The system answers off the main thread; the returned operation is done when it has.
    /// </summary>
    public UrlOpening OpenUrl(string url)
    {
        _openedUrls.Add(url);
        var address = SystemAddress.Parse(url);
        if (address is null)
        {
            Log.Warning("Not an address the system may open: " + url);
            return new UrlOpening(url, opened: false);
        }
        if (UrlOpener is not { } opener) return new UrlOpening(url, opened: true);
        var log = Log;
        return new UrlOpening(url, Pending.Run(() =>
        {
            try
            {
                if (opener.Open(address)) return true;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log.Warning("Opening " + address.AbsoluteUri + " failed: " + e.Message);
                return false;
            }
            log.Warning("Could not open " + address.AbsoluteUri);
            return false;
        }));
    }

    private NativeBridge CreateNativeBridge()
    {
        var bridge = new NativeBridge(new NativeActivity(Folders));
        bridge.Register(DesktopStorageService.ClassName, typeof(DesktopStorageService));
        return bridge;
    }

    public void Dispose()
    {
        App?.Dispose();
        Settings.SaveIfChanged();
        // Secret writes first: one that fails falls back to a file, which the file writer then writes.
        SecretWriter.Dispose();
        (SecretStore as IDisposable)?.Dispose();
        Writer.Dispose();
        Log.Dispose();
        if (Current == this) Current = null;
    }
}
