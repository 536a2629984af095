using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Npgsql;
using Velloria.App.Ui;
using Velloria.Server;

namespace Velloria.App.Tests.EndToEnd;

/// <summary>
/// The real Velloria server on a loopback port for one test, on a database of its own: a SQLite file
/// in a fresh folder, or a fresh schema of the PostgreSQL database named by VELLORIA_TEST_PG. The text
/// messages it sends are captured (and may be passed on, e.g. to the app's banner).
/// </summary>
internal sealed partial class SignInServer : IAsyncDisposable
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    private readonly string? _folder;
    private readonly string? _schema;

    /// <summary>The server's code key, which operator commands need to make codes it recognises.</summary>
    public const string CodeKey = "velloria-e2e-code-key-0123456789";

    private SignInServer(RunningServer server, string? folder, string? schema, ConcurrentQueue<(string Phone, string Text)> messages)
    {
        Server = server;
        _folder = folder;
        _schema = schema;
        Messages = messages;
    }

    public static string? PostgresConnectionString => Environment.GetEnvironmentVariable("VELLORIA_TEST_PG");

    /// <summary>The databases to run on: SQLite always, PostgreSQL when VELLORIA_TEST_PG is set.</summary>
    public static TheoryData<string> Providers
    {
        get
        {
            var data = new TheoryData<string> { Sqlite };
            if (!string.IsNullOrEmpty(PostgresConnectionString)) data.Add(Postgres);
            return data;
        }
    }

    public RunningServer Server { get; }

    /// <summary>The account servers' base address, as the app is given it ("http://127.0.0.1:port").</summary>
    public string BaseUrl => Server.BaseAddress.GetLeftPart(UriPartial.Authority);

    public ConcurrentQueue<(string Phone, string Text)> Messages { get; }

    /// <summary>Starts the server on <paramref name="provider"/>; its time is <paramref name="clock"/>'s, the system's by default.</summary>
    public static async Task<SignInServer> StartAsync(string provider = Sqlite, Velloria.Server.Time.IClock? clock = null)
    {
        string? folder = null, schema = null, connection;
        if (provider == Sqlite)
        {
            folder = Directory.CreateTempSubdirectory("velloria-e2e-").FullName;
            connection = "Data Source=" + Path.Combine(folder, "velloria.db");
        }
        else
        {
            schema = "e2e_" + Guid.NewGuid().ToString("N");
            await using (var admin = new NpgsqlConnection(PostgresConnectionString))
            {
                await admin.OpenAsync();
                await using var create = new NpgsqlCommand("CREATE SCHEMA " + schema, admin);
                await create.ExecuteNonQueryAsync();
            }
            connection = new NpgsqlConnectionStringBuilder(PostgresConnectionString) { SearchPath = schema }.ConnectionString;
        }
        var messages = new ConcurrentQueue<(string, string)>();
        SignInServer? relay = null;
        var tables = Path.Combine(AppContext.BaseDirectory, "assets", "Resources", "Config", "Table");
        var server = await VelloriaServer.StartAsync(new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            ConnectionString = connection,
            GeneTablePath = Path.Combine(tables, "FlowerGENE.xml"),
            ShopTablePath = Path.Combine(tables, "ShopTable.xml"),
            HelpTablePath = Path.Combine(tables, "ProblemTable.xml"),
            CodeKey = CodeKey,
            LedgerKey = Velloria.Ledger.LedgerSigningKey.Generate().Export(),
            Clock = clock ?? Velloria.Server.Time.SystemClock.Instance,
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
            OnSmsSent = (phone, text) =>
            {
                messages.Enqueue((phone, text));
                relay?.SmsTo?.Deliver(phone, text);
            },
        });
        return relay = new SignInServer(server, folder, schema, messages) { ConnectionString = connection };
    }

    /// <summary>
    /// The banner inbox of the app that shows this server's text messages, as the embedded server's do on one
    /// machine; the server's threads hand them to it (they run in no app of their own).
    /// </summary>
    public SmsInbox? SmsTo { get; set; }

    /// <summary>The six-digit code of the newest text message to <paramref name="phone"/>, or none yet.</summary>
    public string? LatestCode(string phone)
    {
        string? code = null;
        foreach (var (to, text) in Messages)
        {
            if (to != phone) continue;
            var match = CodePattern().Match(text);
            if (match.Success) code = match.Value;
        }
        return code;
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        if (_folder is not null)
        {
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
        }
        if (_schema is not null)
        {
            NpgsqlConnection.ClearAllPools();
            await using var admin = new NpgsqlConnection(PostgresConnectionString);
            await admin.OpenAsync();
            await using var drop = new NpgsqlCommand("DROP SCHEMA " + _schema + " CASCADE", admin);
            await drop.ExecuteNonQueryAsync();
        }
    }

    [GeneratedRegex("[0-9]{6}")]
    private static partial Regex CodePattern();
}
