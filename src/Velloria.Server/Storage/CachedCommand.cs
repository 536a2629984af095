using System.Data;
using System.Data.Common;
using System.Diagnostics.CodeAnalysis;
using Microsoft.Data.Sqlite;

namespace Velloria.Server.Storage;

/// <summary>
/// A SQLite command kept by its connection's <see cref="PreparedCommands"/>: its statements stay
/// prepared from one use to the next, and its parameters are bound anew each time it is handed out.
/// Disposing it closes the reader it opened and gives it back instead of finalising the statements.
/// </summary>
internal sealed class CachedCommand : DbCommand
{
    private readonly PreparedCommands owner;
    private readonly SqliteCommand inner;
    private DbDataReader? reader;
    private bool handedOut;

    public CachedCommand(PreparedCommands owner, SqliteCommand inner)
    {
        this.owner = owner;
        this.inner = inner;
        // It lives as long as its connection; the statements are finalised with the inner command.
        GC.SuppressFinalize(this);
    }

    /// <summary>Readies the command for a use: the transaction it runs in and this use's parameters.</summary>
    public void HandOut(DbTransaction? transaction, (string Name, object? Value)[] parameters)
    {
        inner.Transaction = (SqliteTransaction?)transaction;
        inner.Parameters.Clear();
        foreach (var (name, value) in parameters)
            inner.Parameters.AddWithValue(name, value ?? DBNull.Value);
        handedOut = true;
    }

    /// <summary>Finalises the statements; called by the owner when it no longer keeps the command.</summary>
    public void Discard() => inner.Dispose();

    [AllowNull]
    public override string CommandText
    {
        get => inner.CommandText;
        set => inner.CommandText = value;
    }

    public override int CommandTimeout
    {
        get => inner.CommandTimeout;
        set => inner.CommandTimeout = value;
    }

    public override CommandType CommandType
    {
        get => inner.CommandType;
        set => inner.CommandType = value;
    }

    public override UpdateRowSource UpdatedRowSource
    {
        get => inner.UpdatedRowSource;
        set => inner.UpdatedRowSource = value;
    }

    public override bool DesignTimeVisible
    {
        get => inner.DesignTimeVisible;
        set => inner.DesignTimeVisible = value;
    }

    protected override DbConnection? DbConnection
    {
        get => inner.Connection;
        set => throw new NotSupportedException("A kept command stays on its connection.");
    }

    protected override DbParameterCollection DbParameterCollection => inner.Parameters;

    protected override DbTransaction? DbTransaction
    {
        get => inner.Transaction;
        set => inner.Transaction = (SqliteTransaction?)value;
    }

    public override void Cancel() => inner.Cancel();

    public override void Prepare() => inner.Prepare();

    protected override DbParameter CreateDbParameter() => inner.CreateParameter();

    public override int ExecuteNonQuery() => inner.ExecuteNonQuery();

    public override object? ExecuteScalar() => inner.ExecuteScalar();

    public override Task<int> ExecuteNonQueryAsync(CancellationToken cancellationToken) => inner.ExecuteNonQueryAsync(cancellationToken);

    public override Task<object?> ExecuteScalarAsync(CancellationToken cancellationToken) => inner.ExecuteScalarAsync(cancellationToken);

    protected override DbDataReader ExecuteDbDataReader(CommandBehavior behavior) => reader = inner.ExecuteReader(behavior);

    protected override async Task<DbDataReader> ExecuteDbDataReaderAsync(CommandBehavior behavior, CancellationToken cancellationToken) =>
        reader = await inner.ExecuteReaderAsync(behavior, cancellationToken);

    // A reader still open would keep the connection busy (and, on a reader connection, hold its
    // snapshot of the database), so it is closed before the command goes back.
    protected override void Dispose(bool disposing)
    {
        if (!handedOut)
            return;
        handedOut = false;
        reader?.Dispose();
        reader = null;
        inner.Parameters.Clear();
        inner.Transaction = null;
        owner.GiveBack(this);
    }

    public override ValueTask DisposeAsync()
    {
        Dispose(true);
        return ValueTask.CompletedTask;
    }
}
