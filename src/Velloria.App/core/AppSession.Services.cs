using System;
using System.Collections.Generic;
using Velloria.App.Account;
using Velloria.App.Ar;
using Velloria.App.Diag;
using Velloria.App.Net;
using Velloria.App.Resources;
using Velloria.App.Roses;
using Velloria.App.Scenes;
using Velloria.App.Tables;
using Velloria.App.Ui;
using Velloria.App.Util;

namespace Velloria.App.Core;

/// <summary>
/// What a session holds, by subsystem: the objects that <c>X.Instance</c> returns and the state of the
/// static services. Those that no flow of the app reaches are made on first use; the rest are built
/// by the constructor.
/// </summary>
public sealed partial class AppSession
{
    private GameStateManager? _states;
    private EventCenter? _events;
    private ResourceLoader? _loader;
    private SceneManager? _scenes;
    private AudioState? _audio;
    private AudioSourceManager? _audioSources;
    private Sys? _sys;
    private Sys? _ownSys;

    // Application core.

    public App App { get; }

    public LogicMain LogicMain { get; }

    public GameLogic GameLogic { get; }

    public TimerTable Timers { get; }

    public TaskManager Tasks { get; internal set; }

    /// <summary>The root component, from the moment the engine has made it (<see cref="AppMain.Ins"/>).</summary>
    public AppMain? Root { get; internal set; }

    /// <summary>
    /// Whether the app starts (tables, modules, screens, the sign-in) after the first frame has been drawn rather than
    /// as the start scene is placed, so that a window shows the splash cover at once (<see cref="AppLauncher.Launch(Velloria.Engine.Hosting.EngineContext, bool)"/>).
    /// </summary>
    public bool StartAfterFirstFrame { get; internal set; }

    /// <summary>The start-up cover while it is on (<see cref="SplashUI.Instance"/>).</summary>
    public SplashUI? Splash { get; internal set; }

    public GameStateManager States => _states ??= new GameStateManager();

    public EventCenter Events => _events ??= new EventCenter();

    // Configuration tables.

    public TableManager Tables { get; }

    /// <summary>The language the app shows and asks the server to answer in.</summary>
    public AppLanguage Language { get; }

    /// <summary>The table classes by name (<see cref="TableClassRegistry"/>).</summary>
    public Dictionary<string, TableClassInfo> TableClasses { get; }

    /// <summary>The most recently made table query (<see cref="TableQuery.Select"/>).</summary>
    public TableQuery? CurrentQuery { get; set; }

    // Diagnostics.

    public LogSwitches Debug { get; }

    /// <summary>The log file the last upload chose (<see cref="UpLoadLog.logFileName"/>).</summary>
    public string UploadLogName { get; set; } = string.Empty;

    // Storage and resources.

    public ResourceManager Resources { get; internal set; }

    public ResourceLoader Loader => _loader ??= new ResourceLoader();

    /// <summary>The base address of downloadable bundles (<see cref="ResourceManager.ResourseServerBaseAddress"/>).</summary>
    public string ResourceServerBaseAddress { get; set; } = string.Empty;

    /// <summary>The sealed file of the data folder, once opened (<see cref="ProtectedStorage.ForRunningEngine"/>).</summary>
    public ProtectedStorage? SealedStorage { get; set; }

    /// <summary>Where the credential is kept, once decided (<see cref="CredentialStore.ForRunningEngine"/>).</summary>
    public CredentialStore? Credentials { get; set; }

    /// <summary>How long start-up waits for the secret store's first answer.</summary>
    public TimeSpan CredentialReadTimeout { get; set; } = TimeSpan.FromSeconds(2);

    // Networking.

    public NetService Net { get; }

    public NetModule NetModule { get; }

    /// <summary>Request type → server id (<see cref="NetDefine.NetRequestToServerMap"/>).</summary>
    public Dictionary<Type, int> RequestToServer { get; } = new();

    /// <summary>The account servers' address when it is not the configured one (<see cref="NetService.AccountServerOverride"/>).</summary>
    public string? AccountServerOverride { get; set; }

    /// <summary>
    /// The account servers' address while the server that answers there is still starting (the desktop's embedded
    /// server, started beside the window): requests to the account servers wait for it (<see cref="NetService.AwaitAccountServer"/>).
    /// </summary>
    public System.Threading.Tasks.Task<string>? AccountServerStarting { get; set; }

    // Account and login.

    public AppUser User { get; }

    /// <summary>The account copy as screens bind to it.</summary>
    public AccountCopy Account { get; }

    public UserModule UserModule { get; }

    public LoginModule LoginModule { get; }

    // Roses.

    public FlowerModule FlowerModule { get; }

    /// <summary>The server's ledger key pinned at the first sign-in (<see cref="LedgerKeyPin.Instance"/>).</summary>
    public LedgerKeyPin KeyPin { get; }

    public BagModule Bag { get; }

    // Notices and reminders.

    /// <summary>The account's notices and which are unread (<see cref="Velloria.App.Reminders.NoticeBoard.Instance"/>).</summary>
    public Velloria.App.Reminders.NoticeBoard Notices { get; }

    /// <summary>The reminders of the run (<see cref="Velloria.App.Reminders.ReminderModule.Instance"/>).</summary>
    public Velloria.App.Reminders.ReminderModule Reminders { get; }

    // Screens.

    public UIManager UI { get; }

    public ScreenRegistry Screens { get; }

    /// <summary>Text messages waiting for the banner; the embedded server hands them in from its own threads.</summary>
    public SmsInbox Sms { get; }

    // AR.

    public ARModule ArModule { get; }

    // Scenes and audio.

    public SceneManager Scenes => _scenes ??= new SceneManager();

    public AudioState Audio => _audio ??= new AudioState();

    /// <summary>Made on first use: it puts its sources on the root component's object.</summary>
    public AudioSourceManager AudioSources => _audioSources ??= new AudioSourceManager();

    /// <summary>The audio manager component, once found or placed (<see cref="AudioManager.Instance"/>).</summary>
    public AudioManager? AudioManager { get; set; }

    // Utilities.

    public Sys Sys => _sys ??= new Sys();

    /// <summary>The second facade that <see cref="_Sys.GetSys"/> keeps apart from <see cref="Sys"/>.</summary>
    public Sys OwnSys => _ownSys ??= new Sys();

    public BridgeState Bridge { get; }
}
