using System.Data;
using System.Data.Common;
using System.Diagnostics.CodeAnalysis;

namespace Velloria.Server.Storage;

/// <summary>
/// A store's own SQLite connection as one piece of work sees it: its commands come from the
/// connection's prepared ones, and disposing it gives the connection back (to the readers it came
/// from) instead of closing it. Transactions are not begun on it: writes go through the store's writer.
/// </summary>
internal sealed class LeasedConnection : DbConnection, ICommandSource
{
    private readonly SqliteLink link;
    private Action<SqliteLink>? giveBack;

    /// <param name="giveBack">Called once, on the first dispose; null when disposing gives nothing back (the writer's).</param>
    public LeasedConnection(SqliteLink link, Action<SqliteLink>? giveBack)
    {
        this.link = link;
        this.giveBack = giveBack;
        GC.SuppressFinalize(this);
    }

    public DbCommand Command(DbTransaction? transaction, string text, (string Name, object? Value)[] parameters) =>
        link.Commands.Rent(transaction, text, parameters);

    [AllowNull]
    public override string ConnectionString
    {
        get => link.Connection.ConnectionString;
        set => throw new NotSupportedException("The store opened this connection.");
    }

    public override string Database => link.Connection.Database;

    public override string DataSource => link.Connection.DataSource;

    public override string ServerVersion => link.Connection.ServerVersion;

    public override ConnectionState State => link.Connection.State;

    public override void ChangeDatabase(string databaseName) => throw new NotSupportedException("The store opened this connection.");

    public override void Open() => throw new NotSupportedException("The store opened this connection.");

    public override void Close() => throw new NotSupportedException("The store closes this connection; dispose it to give it back.");

    protected override DbTransaction BeginDbTransaction(IsolationLevel isolationLevel) =>
        throw new NotSupportedException("Write transactions of this store go through its writer.");

    protected override DbCommand CreateDbCommand() => link.Connection.CreateCommand();

    protected override void Dispose(bool disposing) => Interlocked.Exchange(ref giveBack, null)?.Invoke(link);

    public override ValueTask DisposeAsync()
    {
        Dispose(true);
        return ValueTask.CompletedTask;
    }
}
