using Microsoft.Extensions.Logging;
using System.Collections.Concurrent;
using Npgsql;
using Velloria.Server;

namespace Velloria.LoadBench;

/// <summary>
/// The real server in this process on a loopback port, over a database of its own: a SQLite file
/// in a fresh folder, or a fresh schema of the given PostgreSQL database. Both go when it is disposed.
/// </summary>
internal sealed class BenchServer : IAsyncDisposable
{
    private readonly RunningServer server;
    private readonly string? folder;
    private readonly (string ConnectionString, string Schema)? postgres;

    private BenchServer(RunningServer server, ConcurrentDictionary<string, string> texts, string? folder, (string, string)? postgres)
    {
        this.server = server;
        Texts = texts;
        this.folder = folder;
        this.postgres = postgres;
    }

    public Uri BaseAddress => server.BaseAddress;

    /// <summary>The newest text message of each phone, from the development gateway.</summary>
    public ConcurrentDictionary<string, string> Texts { get; }

    public static async Task<BenchServer> StartAsync(string? postgresConnectionString, Action<ServerOptions> configure)
    {
        var texts = new ConcurrentDictionary<string, string>();
        string? folder = null;
        (string, string)? postgres = null;
        string connectionString;
        if (postgresConnectionString is null)
        {
            folder = Directory.CreateTempSubdirectory("velloria-bench-").FullName;
            connectionString = $"Data Source={Path.Combine(folder, "velloria.db")}";
        }
        else
        {
            var schema = "bench_" + Guid.NewGuid().ToString("N");
            await ExecuteAsync(postgresConnectionString, $"CREATE SCHEMA {schema}");
            postgres = (postgresConnectionString, schema);
            connectionString = new NpgsqlConnectionStringBuilder(postgresConnectionString) { SearchPath = schema }.ConnectionString;
        }
        var options = new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            ConnectionString = connectionString,
            CodeKey = "velloria-load-bench-code-key-0123456789",
            LedgerKey = Velloria.Ledger.LedgerSigningKey.Generate().Export(),
            // The flood's refusals are counted by status; the server's log would only drown the report.
            MinimumLogLevel = LogLevel.Critical,
            OnSmsSent = (phone, text) => texts[phone] = text,
        };
        configure(options);
        var server = await VelloriaServer.StartAsync(options);
        return new BenchServer(server, texts, folder, postgres);
    }

    public async ValueTask DisposeAsync()
    {
        await server.DisposeAsync();
        if (folder is not null)
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
        if (postgres is { } pg)
            await ExecuteAsync(pg.ConnectionString, $"DROP SCHEMA {pg.Schema} CASCADE");
    }

    private static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
