using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Velloria.Server.Time;

namespace Velloria.Server.Storage;

/// <summary>
/// The embedded store: one SQLite file in write-ahead-log mode. Every transaction begins
/// IMMEDIATE, so it holds the file's write lock from its first statement and transactions never
/// interleave. Within this process they first take their turn at the store's write gate, so they
/// wait asynchronously, signed-in work first; the busy timeout is left for writers of other
/// processes on the same file (operator commands) and writes outside a transaction.
/// </summary>
internal sealed class SqliteVelloriaStore : SqlVelloriaStore
{
    private const int BusyTimeoutMs = 10_000;
    private readonly string connectionString;
    private readonly WriteGate writers = new();

    public SqliteVelloriaStore(string connectionString, IClock clock, ILogger<SqliteVelloriaStore> log) : base(clock, log)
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

    protected override async Task<DbTransaction> BeginAsync(DbConnection connection, CancellationToken cancellationToken)
    {
        var turn = await writers.EnterAsync(WritePriorityScope.Current, cancellationToken);
        try
        {
            var sqlite = (SqliteConnection)connection;
            var transaction = sqlite.BeginTransaction(deferred: false);
            // The turn lasts until the connection closes, which ends the transaction on every path.
            void HandOnWhenClosed(object? sender, StateChangeEventArgs change)
            {
                if (change.CurrentState != ConnectionState.Closed)
                    return;
                sqlite.StateChange -= HandOnWhenClosed;
                turn.Dispose();
            }
            sqlite.StateChange += HandOnWhenClosed;
            return transaction;
        }
        catch
        {
            turn.Dispose();
            throw;
        }
    }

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
