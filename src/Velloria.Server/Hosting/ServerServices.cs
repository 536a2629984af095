/*
 * Registers the parts of one server instance as singletons, so requests and background jobs work
 * on the same store, clock, budgets and keys. Parts that need nothing but the options are built
 * while Add runs; those that need other services, or should be delayed, are given as factories the
 * container runs when they are first resolved. StartAsync calls Add before it builds the
 * application, and uses the returned flag to warn that the code key is a random one.
 */
using System.Security.Cryptography;
using System.Text;
using Velloria.Server.Accounts;
using Velloria.Server.Codes;
using Velloria.Server.Endpoints;
using Velloria.Server.Game;
using Velloria.Server.Roses;
using Velloria.Server.Gifts;
using Velloria.Server.Ledger;
using Velloria.Server.Metrics;
using Velloria.Server.Rules;
using Velloria.Server.Security;
using Velloria.Server.Sms;
using Velloria.Server.Storage;
using Velloria.Server.Tables;
using Velloria.Server.Traffic;
using Velloria.Server.Transport;

namespace Velloria.Server.Hosting;

/// <summary>Puts the server's parts together from its options.</summary>
internal static class ServerServices
{
    /// <summary>Registers everything; returns whether the code key had to be made up for this process.</summary>
    /// <param name="makesLedgerKey">Whether a missing ledger key file is made (a server starting) or left missing (an operator command).</param>
    public static bool Add(IServiceCollection services, ServerOptions options, DatabaseSettings database, bool makesLedgerKey = true)
    {
        // The default tables are looked up beside the program, not in the current directory, so
        // the folder the server is started from does not matter.
        var tables = Path.Combine(AppContext.BaseDirectory, "tables");
        // An empty key counts as a missing one, the same test StartAsync uses before it checks the
        // length.
        var keyGenerated = string.IsNullOrEmpty(options.CodeKey);
        // A configured key is used as its UTF-8 bytes and is not decoded, so 32 ASCII characters
        // give 32 bytes. Both hashers below get these same bytes; the exchange code hasher is also
        // told whether they were made up.
        var codeKey = keyGenerated ? RandomNumberGenerator.GetBytes(32) : Encoding.UTF8.GetBytes(options.CodeKey!);

        services.AddSingleton(options.Clock);
        services.AddSingleton(database);
        // Every copy of the database is checked by these before it is kept or put back; more may be added.
        services.AddSingleton<IBackupCheck, IntegrityCheck>();
        services.AddSingleton<IBackupCheck, SchemaVersionCheck>();
        // The check gets a function instead of the key, so creating it neither builds the signer
        // nor loads the ledger key; that happens when the function is called.
        services.AddSingleton<IBackupCheck>(sp => new LedgerCheck(() => sp.GetRequiredService<TreeHeadSigner>().PublicKey));
        // The container returns the checks in the order they were registered: integrity, schema
        // version, ledger. The list is taken when the backup is first resolved, so a check
        // registered further down is included too.
        services.AddSingleton(sp => new SqliteBackup(sp.GetServices<IBackupCheck>().ToList(), TimeProvider.System));
        // StartAsync derives Kestrel's own body limit from the same option, so both limits move
        // together.
        services.AddSingleton(new ProtocolRequestReader(options.MaxRequestBytes));
        services.AddSingleton<SecretGenerator>();
        services.AddSingleton(new CodeHasher(codeKey));
        services.AddSingleton(new ExchangeCodeHasher(codeKey, keyGenerated));
        services.AddSingleton(FailureBudget.Default);
        var phones = new PhoneIdentity(options.PhonePrefix);
        var budgets = SignInBudgetsOf(options);
        services.AddSingleton(phones);
        services.AddSingleton(budgets);
        // Built from the same budgets object that is registered above, so a changed limit in the
        // options reaches the retention policy as well.
        services.AddSingleton(RetentionPolicy.From(options.SweepInterval, budgets, FailureBudget.Default));
        services.AddSingleton<ExchangeCodeIssuer>();
        // The three catalogues are loaded right here and not by factories, so an exception from
        // loading one leaves Add before the application is built or the database hold is taken.
        services.AddSingleton(GeneCatalogue.Load(options.GeneTablePath ?? Path.Combine(tables, "FlowerGENE.xml")));
        services.AddSingleton(ShopCatalogue.Load(options.ShopTablePath ?? Path.Combine(tables, "ShopTable.xml")));
        services.AddSingleton(HelpCatalogue.Load(options.HelpTablePath ?? Path.Combine(tables, "ProblemTable.xml")));
        services.AddSingleton(new NewAccountSettings(options.StartingWaterNum, options.StartingBalance));
        // This generator is never seeded: RandomSeed affects only the IRandomSource registered
        // further down, not whatever takes a plain Random.
        services.AddSingleton(Random.Shared);

        // The store depends on nothing above it: it reads the time and normalises phone numbers through these.
        var clock = options.Clock;
        // Milliseconds since the Unix epoch, so one second after it is 1000. The clock is read
        // anew at each call, but which clock is settled here: replacing options.Clock later does
        // not reach the store.
        Func<long> now = () => clock.UtcNow.ToUnixTimeMilliseconds();
        // Any provider other than Postgres gets the SQLite store, which takes no pool size. Both
        // get the same time source and phone number normaliser.
        services.AddSingleton<IVelloriaStore>(sp => database.Provider == DatabaseProvider.Postgres
            ? new PostgresVelloriaStore(database.ConnectionString, options.DatabasePoolSize, now, sp.GetRequiredService<ILogger<PostgresVelloriaStore>>(), phones.Normalize)
            : new SqliteVelloriaStore(database.ConnectionString, now, sp.GetRequiredService<ILogger<SqliteVelloriaStore>>(), phones.Normalize));
        // Each area gets only its part of the one store.
        services.AddSingleton<ISignInStore>(sp => sp.GetRequiredService<IVelloriaStore>());
        // These factories forward to the one registered store. Registering an implementation type
        // for each interface instead would create a separate store per interface, with nothing
        // shared between them.
        services.AddSingleton<IRoseStore>(sp => sp.GetRequiredService<IVelloriaStore>());
        services.AddSingleton<IGiftStore>(sp => sp.GetRequiredService<IVelloriaStore>());
        services.AddSingleton<INoticeStore>(sp => sp.GetRequiredService<IVelloriaStore>());
        services.AddSingleton<IExchangeCodeStore>(sp => sp.GetRequiredService<IVelloriaStore>());
        services.AddSingleton<IOperatorReads>(sp => sp.GetRequiredService<IVelloriaStore>());
        services.AddSingleton<IStoreMaintenance>(sp => sp.GetRequiredService<IVelloriaStore>());
        services.AddSingleton<IStoreProbes>(sp => sp.GetRequiredService<IVelloriaStore>());
        services.AddSingleton<ILedgerStore>(sp => sp.GetRequiredService<IVelloriaStore>());
        services.AddSingleton<IRequestConnections>(sp => sp.GetRequiredService<IVelloriaStore>());
        // The same fallback StartAsync uses for the database, so by default the ledger key file
        // lies in the folder of the SQLite file.
        var dataDirectory = options.DataDirectory ?? VelloriaServer.DefaultDataDirectory;
        // Loaded when first resolved, as this may read or create a file. With makesLedgerKey false
        // and no key set or stored, the keyring comes back with a null Key instead of making one.
        services.AddSingleton(_ => LedgerKeyring.Load(options, dataDirectory, makesLedgerKey));
        services.AddSingleton<TreeHeadSigner>();
        services.AddSingleton(new TreeHeadSchedule(options.LedgerSignInterval, options.LedgerSignDelay));
        services.AddSingleton<TreeHeadJob>();
        // The hosted service is the singleton registered above, so a part that asks for
        // TreeHeadJob gets the instance that runs. Registering it by type here would start a
        // second one; the two jobs below follow the same pattern.
        services.AddHostedService(sp => sp.GetRequiredService<TreeHeadJob>());
        services.AddSingleton<CertificateMaker>();
        services.AddSingleton<ILedgerSize, LedgerSize>();
        // The webhook decides the gateway: OnSmsSent is passed only to the development one, so it
        // is not called for messages when a webhook is set. The HttpClient is made once and lives
        // as long as its gateway.
        if (options.SmsWebhookUrl is { } webhook)
            services.AddSingleton<ISmsGateway>(_ => new WebhookSmsGateway(new HttpClient(), webhook, options.SmsWebhookTimeout, options.SmsWebhookToken));
        else
            services.AddSingleton<ISmsGateway>(sp => new DevelopmentSmsGateway(sp.GetRequiredService<ILogger<DevelopmentSmsGateway>>(), options.OnSmsSent));

        services.AddSingleton<StarterRoseBreeder>();
        services.AddSingleton<NewAccountFactory>();
        services.AddSingleton<VerificationCodeService>();
        services.AddSingleton<ActivationService>();
        services.AddSingleton<SessionGate>();
        services.AddSingleton<SignOutService>();
        services.AddSingleton<RetentionSweeper>();
        services.AddSingleton(new GiftReturnSchedule(options.GiftReturnInterval));
        services.AddSingleton<GiftReturnJob>();
        services.AddHostedService(sp => sp.GetRequiredService<GiftReturnJob>());
        services.AddHostedService(sp => sp.GetRequiredService<RetentionSweeper>());
        // Its Url is filled in by StartAsync after the server listens, because with port 0 the
        // real port is unknown until then.
        services.AddSingleton<GameServerAddress>();
        services.AddSingleton<AccountLoginService>();
        // Handlers share one interface and are resolved as a set, so a new game message handler
        // must be added in this list to be part of it.
        services.AddSingleton<IGameMessageHandler, GameLoginHandler>();
        // One generator serves all requests, and a Random of one's own making, unlike
        // Random.Shared, must not be used by several threads at once, hence the wrapper. The same
        // seed gives the same sequence of numbers, but results repeat only if the draws come in
        // the same order.
        services.AddSingleton<IRandomSource>(new LockedRandom(options.RandomSeed is { } seed ? new Random(seed) : new Random()));
        services.AddSingleton<FuseBreeder>();
        services.AddSingleton<IGameMessageHandler, FeedRoseHandler>();
        services.AddSingleton<IGameMessageHandler, FeedHistoryHandler>();
        services.AddSingleton<IGameMessageHandler, RoseInfoHandler>();
        services.AddSingleton<IGameMessageHandler, FuseRoseHandler>();
        services.AddSingleton<IGameMessageHandler, GiveRoseHandler>();
        services.AddSingleton<IGameMessageHandler, AcceptGiftHandler>();
        services.AddSingleton<IGameMessageHandler, SentGiftListHandler>();
        services.AddSingleton<IGameMessageHandler, NoticeListHandler>();
        services.AddSingleton<IGameMessageHandler, ExchangeHandler>();
        services.AddSingleton<IGameMessageHandler, RoseCertificateHandler>();
        services.AddSingleton<IGameMessageHandler, FusePreviewHandler>();
        services.AddSingleton<IGameMessageHandler, RoseLineageHandler>();
        services.AddSingleton<IGameMessageHandler, RoseNameHandler>();
        services.AddSingleton<IGameMessageHandler, NicknameHandler>();
        services.AddSingleton<GameMessageDispatcher>();

        // Goes together with TrafficShaping.Use in StartAsync, which puts the shaping into the
        // request pipeline from the same options.
        TrafficShaping.AddServices(services, options);
        services.AddSingleton<AccountEndpoints>();
        services.AddSingleton<GameEndpoints>();
        services.AddSingleton<PageEndpoints>();
        services.AddSingleton<LedgerEndpoints>();
        return keyGenerated;
    }

    /// <summary>The sign-in budgets the options set; a device's code requests for a number have the number's count and the growing waits.</summary>
    private static SignInBudgets SignInBudgetsOf(ServerOptions options) => new(
        new BudgetLimit(options.CodesPerNumber, SignInBudgets.Day),
        new BudgetLimit(options.CodesPerNumber, (long)SignInBudgets.Day.TotalMilliseconds, SignInBudgets.CodeWaitsMs),
        new BudgetLimit(options.CodesPerAddress, SignInBudgets.Hour),
        new BudgetLimit(options.CodesPerMinute, SignInBudgets.Minute),
        new BudgetLimit(options.WrongTriesPerNumber, SignInBudgets.Day),
        new BudgetLimit(options.WrongTriesPerAddress, SignInBudgets.Hour),
        options.WrongTriesPerCode);
}
