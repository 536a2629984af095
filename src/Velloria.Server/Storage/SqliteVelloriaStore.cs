using System.Data.Common;
using Microsoft.Data.Sqlite;
using Velloria.Server.Accounts;
using Velloria.Server.Time;

namespace Velloria.Server.Storage;

/// <summary>
/// The embedded store: one SQLite file in write-ahead-log mode. Every transaction begins
/// IMMEDIATE, so it holds the file's write lock from its first statement and transactions never
/// interleave; waiting connections retry for the busy timeout.
/// </summary>
internal sealed class SqliteVelloriaStore : SqlVelloriaStore
{
    private const int BusyTimeoutMs = 10_000;
    private readonly string connectionString;

    public SqliteVelloriaStore(string connectionString, IClock clock, ILogger<SqliteVelloriaStore> log, PhoneIdentity phones) : base(clock, log, phones)
    {
        var builder = new SqliteConnectionStringBuilder(connectionString) { Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true };
        if (string.IsNullOrWhiteSpace(builder.DataSource) || builder.DataSource == ":memory:")
            throw new InvalidOperationException("The SQLite database must be a file (Data Source=/path/velloria.db).");
        var folder = Path.GetDirectoryName(Path.GetFullPath(builder.DataSource));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        this.connectionString = builder.ToString();
    }

    protected override string Dialect => "sqlite";

    protected override string SpendRowKey => "rowid";

    protected override async Task<DbConnection> OpenAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            await connection.OpenAsync(cancellationToken);
            await Sql.ExecuteAsync(connection, null, $"PRAGMA busy_timeout = {BusyTimeoutMs}; PRAGMA foreign_keys = ON;", cancellationToken);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    protected override Task<DbTransaction> BeginAsync(DbConnection connection, CancellationToken cancellationToken) =>
        Task.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: false));

    // The IMMEDIATE transaction already holds the write lock.
    protected override Task LockSchemaAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken) => Task.CompletedTask;

    protected override async Task PrepareAsync(CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await Sql.ExecuteAsync(connection, null, "PRAGMA journal_mode = WAL;", cancellationToken);
    }

    public override ValueTask DisposeAsync()
    {
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
        return ValueTask.CompletedTask;
    }
}
