using Velloria.Server.Time;

namespace Velloria.Server;

/// <summary>Settings of one server instance. Everything has a default that runs on one machine.</summary>
public sealed class ServerOptions
{
    public const int DefaultPort = 17310;
    public const string DefaultUrls = "http://127.0.0.1:17310";

    /// <summary>Addresses to listen on, separated by ";". Port 0 picks a free port.</summary>
    public string Urls { get; set; } = DefaultUrls;

    /// <summary>Folder of the embedded database; defaults to the user's data folder + "velloria-server".</summary>
    public string? DataDirectory { get; set; }

    /// <summary>
    /// "Data Source=/path/velloria.db" (SQLite) or "Host=...;Database=...;Username=...;Password=..."
    /// (PostgreSQL). Null: the SQLite file velloria.db in <see cref="DataDirectory"/>.
    /// </summary>
    public string? ConnectionString { get; set; }

    public DatabaseProvider DatabaseProvider { get; set; } = DatabaseProvider.Auto;

    /// <summary>
    /// PostgreSQL connections this instance keeps at most (Npgsql's Maximum Pool Size; one named in
    /// the connection string wins). Every instance, operator command and other client of the
    /// database together must stay below the server's max_connections, 100 by default: 30 lets three
    /// instances share one. Requests beyond it wait for a connection. SQLite ignores it.
    /// </summary>
    public int DatabasePoolSize { get; set; } = DefaultDatabasePoolSize;

    public const int DefaultDatabasePoolSize = 30;

    /// <summary>
    /// The game server's base address that account login hands out (no trailing slash needed).
    /// Null: the address the server listens on.
    /// </summary>
    public string? PublicUrl { get; set; }

    /// <summary>The app's gene table; defaults to tables/FlowerGENE.xml next to the server.</summary>
    public string? GeneTablePath { get; set; }

    /// <summary>The app's shop table for the product pages; defaults to tables/ShopTable.xml next to the server.</summary>
    public string? ShopTablePath { get; set; }

    /// <summary>The app's help questions for the help page; defaults to tables/ProblemTable.xml next to the server.</summary>
    public string? HelpTablePath { get; set; }

    /// <summary>
    /// Key of the verification code hashes, at least 32 bytes of UTF-8. Instances sharing a database
    /// need the same key. Null: a random key per process (codes then survive no restart, which is
    /// enough for one instance).
    /// </summary>
    public string? CodeKey { get; set; }

    /// <summary>The file <see cref="CodeKey"/> was read from (--code-key-file); the server warns at start when others may read it.</summary>
    public string? CodeKeyFile { get; set; }

    /// <summary>Where text messages are posted as JSON {phone, text}. Null: the development gateway.</summary>
    public Uri? SmsWebhookUrl { get; set; }

    /// <summary>Sent as "Authorization: Bearer ..." to the SMS webhook when set.</summary>
    public string? SmsWebhookToken { get; set; }

    public TimeSpan SmsWebhookTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Called with (phone, text) for every message of the development gateway, e.g. to show it in the app window.</summary>
    public Action<string, string>? OnSmsSent { get; set; }

    /// <summary>Feeding stock of a new account.</summary>
    public int StartingWaterNum { get; set; } = 30;

    /// <summary>Wallet balance of a new account, in thousandths of the currency unit.</summary>
    public int StartingBalance { get; set; } = 10_000;

    /// <summary>
    /// The calling code the app puts before the digits typed at sign-in (its language text 18):
    /// numbers written without a calling code (bare digits) are read in its country.
    /// </summary>
    public string PhonePrefix { get; set; } = "+86";

    /// <summary>Code requests one phone number may make in any 24 hours, with a growing wait between them (60 s, 2 min, 5 min, ...). A device that has signed in to the number's account before has a budget of its own.</summary>
    public int CodesPerNumber { get; set; } = 10;

    /// <summary>Code requests one client address (an IPv6 /64) may make in any hour.</summary>
    public int CodesPerAddress { get; set; } = 20;

    /// <summary>Code requests of all numbers together in any minute: the cap on paid text messages.</summary>
    public int CodesPerMinute { get; set; } = 300;

    /// <summary>Wrong tries one code takes before it is dead, even for the right code.</summary>
    public int WrongTriesPerCode { get; set; } = 5;

    /// <summary>Wrong codes for one phone number in any 24 hours, across its codes (a known device's are its own).</summary>
    public int WrongTriesPerNumber { get; set; } = 20;

    /// <summary>Wrong codes from one client address in any hour, across numbers.</summary>
    public int WrongTriesPerAddress { get; set; } = 100;

    /// <summary>How often gifts not accepted within their 7 days are sent back to their givers; zero: never (writes that touch one still do).</summary>
    public TimeSpan GiftReturnInterval { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>How often expired codes, spent budgets and ended sessions are deleted; zero: never.</summary>
    public TimeSpan SweepInterval { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>Larger request bodies are refused.</summary>
    public int MaxRequestBytes { get; set; } = 16 * 1024;

    /// <summary>
    /// Anonymous account requests (code, activation, sign-out) one client address may send at once
    /// before it has to wait for its budget to refill: the size of its token bucket. The app sends
    /// about three per sign-in. An IPv6 address counts by its /64.
    /// </summary>
    public int AnonymousBurst { get; set; } = 60;

    /// <summary>How many anonymous requests a minute a client address gets back (its bucket's refill).</summary>
    public int AnonymousPerMinute { get; set; } = 60;

    /// <summary>Anonymous requests served at once by this instance, from all addresses together; game requests do not count.</summary>
    public int AnonymousConcurrency { get; set; } = 4;

    /// <summary>Anonymous requests that may wait for one of those places; beyond them the server answers 503.</summary>
    public int AnonymousQueue { get; set; } = 64;

    /// <summary>
    /// How long an anonymous request turned away by these budgets waits before its 429 or 503 goes
    /// out: a flood on kept-alive connections then costs its sender the wait, not the server its
    /// cores. Zero: at once.
    /// </summary>
    public TimeSpan AnonymousRefusalDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>
    /// The proxies (IP addresses, ";"-separated) whose X-Forwarded-For names the client; null: the
    /// header is ignored and the client is the address the connection comes from.
    /// </summary>
    public string? KnownProxies { get; set; }

    public IClock Clock { get; set; } = SystemClock.Instance;

    /// <summary>Seed of the random choices of fusing (tests fix it to repeat them); null: unpredictable.</summary>
    public int? RandomSeed { get; set; }

    public LogLevel MinimumLogLevel { get; set; } = LogLevel.Information;

    /// <summary>Text lines (as before) or one JSON object per line, for a log collector.</summary>
    public LogFormat LogFormat { get; set; } = LogFormat.Text;

    /// <summary>
    /// Where the Prometheus scrape endpoint is served; null: metrics are off, and nothing of them is
    /// measured. "/metrics" (or "on") is a path on the server's own addresses; "http://127.0.0.1:9464/metrics"
    /// an address of its own, which the server listens on too and where it answers nothing else
    /// (port 0: a free one, see <see cref="RunningServer.MetricsAddress"/>).
    /// </summary>
    public string? Metrics { get; set; }

    /// <summary>How often the live sessions are counted in the database for their gauge, while metrics are on.</summary>
    public TimeSpan MetricsSampleInterval { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>How long /readyz waits for the database before it answers 503.</summary>
    public TimeSpan ReadinessTimeout { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Called after the console log is set up, e.g. to send the server's log into the host's own.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }

    /// <summary>Whether Ctrl+C and SIGTERM stop the server (the standalone program); an embedded server leaves them to its host.</summary>
    public bool HandleShutdownSignals { get; set; }
}
