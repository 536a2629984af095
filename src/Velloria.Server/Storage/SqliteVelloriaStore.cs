using System.Data;
using System.Data.Common;
using System.Runtime.CompilerServices;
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
    private readonly ConditionalWeakTable<SqliteConnection, IDisposable> turns = new();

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
        var sqlite = (SqliteConnection)connection;
        // A connection keeps its turn until it closes, so another transaction on it begins at once.
        if (!turns.TryGetValue(sqlite, out _))
            turns.Add(sqlite, await TakeTurnAsync(sqlite, cancellationToken));
        return sqlite.BeginTransaction(deferred: false);
    }

    // A writer waits no longer at the gate than it would have in the busy handler: a transaction
    // that waits for another of this process (nested on the same store) fails instead of hanging.
    private async Task<IDisposable> TakeTurnAsync(SqliteConnection connection, CancellationToken cancellationToken)
    {
        using var patience = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        patience.CancelAfter(BusyTimeoutMs);
        IDisposable turn;
        try
        {
            turn = await writers.EnterAsync(WritePriorityScope.Current, patience.Token);
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            throw new TimeoutException($"No other writer of this store finished within {BusyTimeoutMs} ms.");
        }
        // Closing the connection ends its transaction on every path, so the turn is handed on then.
        void HandOnWhenClosed(object? sender, StateChangeEventArgs change)
        {
            if (change.CurrentState != ConnectionState.Closed)
                return;
            connection.StateChange -= HandOnWhenClosed;
            turns.Remove(connection);
            turn.Dispose();
        }
        connection.StateChange += HandOnWhenClosed;
        return turn;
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
