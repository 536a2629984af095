using System;
using Velloria.App.Account;
using Velloria.App.Ar;
using Velloria.App.Diag;
using Velloria.App.Net;
using Velloria.App.Resources;
using Velloria.App.Roses;
using Velloria.App.Tables;
using Velloria.App.Ui;
using Velloria.App.Util;
using Velloria.Engine.Hosting;

namespace Velloria.App.Core;

/// <summary>
/// One run of the app: the composition root that builds every manager, module and registry of the
/// app in one place and one order, hands each its collaborators, and owns them for the run. The
/// app's singletons (<c>X.Instance</c>, the static services) all read the session of the engine they
/// run on, so a process may hold several sessions at once (the tests boot one app each, side by
/// side) and each is independent of the others; throwing the engine away throws its session away.
/// The session is attached to its engine, so it is current wherever that engine is current: in the
/// flow of control that made it, and in every frame the engine runs (see <see cref="EngineContext.Enter"/>).
/// </summary>
public sealed partial class AppSession : IDisposable
{
    /// <summary>Builds the app's object graph for <paramref name="engine"/> and attaches it; nothing starts yet (see <see cref="AppLauncher"/>).</summary>
    public AppSession(EngineContext engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Engine = engine;

        // Services that hold state but need nothing else.
        Debug = new LogSwitches();
        Timers = new TimerTable(engine.Clock);
        Tasks = new TaskManager();
        TableClasses = TableClassRegistry.AppTables();
        Tables = new TableManager();
        Language = new AppLanguage(Tables);
        engine.TextTranslator = Language;
        Resources = new ResourceManager();
        Screens = new ScreenRegistry();
        Sms = new SmsInbox();
        Bridge = new BridgeState();

        // The network, the local user and the account copy that screens bind to.
        Net = new NetService(Tables, Language);
        NetModule = new NetModule(Net, RequestToServer);
        Account = new AccountCopy();
        User = new AppUser(Tables, Account);
        UI = new UIManager(Tables, Screens);
        KeyPin = new LedgerKeyPin();

        // The game modules (started in the order of ModuleOrder), each given what it works with.
        UserModule = new UserModule(User, UI);
        FlowerModule = new FlowerModule(NetModule, User, Account, UserModule, UI, KeyPin);
        LoginModule = new LoginModule(NetModule, Net, User, Tables, UI, FlowerModule, UserModule, KeyPin);
        NetModule.sessionRenewal = LoginModule.AutoActiveAccount;
        ArModule = new ARModule(FlowerModule);
        Bag = new BagModule();

        // The notices and the reminders, which follow the account copy and the notices.
        Notices = new Reminders.NoticeBoard(NetModule, engine.Settings);
        Reminders = new Reminders.ReminderModule(Account, Notices, UserModule, UI, engine);

        // The spine: what the root component starts.
        GameLogic = new GameLogic(ModuleOrder());
        LogicMain = new LogicMain(GameLogic, UI, User, LoginModule, Net, Language, FlowerModule.Icons);
        App = new App(LogicMain);

        engine.AttachApp(this);
    }

    /// <summary>
    /// The session of the engine that is current here. Every <c>X.Instance</c> of the app reads it;
    /// without an engine running the app, that is an error.
    /// </summary>
    public static AppSession Current =>
        CurrentOrNull ?? throw new InvalidOperationException("No app is running here: make an AppSession for the engine before the app's services are used.");

    /// <summary>The session of the current engine, or none when no engine runs an app here.</summary>
    public static AppSession? CurrentOrNull => EngineContext.Current?.App as AppSession;

    /// <summary>The session of <paramref name="engine"/>, made now when it has none yet.</summary>
    public static AppSession For(EngineContext engine) => engine.App as AppSession ?? new AppSession(engine);

    public EngineContext Engine { get; }

    /// <summary>The game modules in the order in which start-up initialises them.</summary>
    private GameModule[] ModuleOrder() => [NetModule, UserModule, LoginModule, FlowerModule, ArModule];

    /// <summary>Shuts what the run keeps open: the log files the log front may hold.</summary>
    public void Dispose()
    {
        ArModule.Shutdown();
        FlowerModule.Icons.Dispose();
        Debug.CloseFiles();
    }
}
