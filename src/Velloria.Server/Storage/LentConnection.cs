using System.Data;
using System.Data.Common;
using System.Diagnostics.CodeAnalysis;

namespace Velloria.Server.Storage;

/// <summary>
/// A request's connection as one piece of work sees it (<see cref="RequestConnection"/>): everything
/// goes to the connection underneath, and disposing it lends it back to the request instead of
/// closing it. Prepared commands of a SQLite connection stay its own (<see cref="ICommandSource"/>).
/// </summary>
internal sealed class LentConnection : DbConnection, ICommandSource
{
    private Action? giveBack;

    public LentConnection(DbConnection inner, Action giveBack)
    {
        Inner = inner;
        this.giveBack = giveBack;
        GC.SuppressFinalize(this);
    }

    /// <summary>The connection underneath (e.g. for a provider's own batch of commands).</summary>
    public DbConnection Inner { get; }

    public DbCommand Command(DbTransaction? transaction, string text, (string Name, object? Value)[] parameters) =>
        Sql.Command(Inner, transaction, text, parameters);

    [AllowNull]
    public override string ConnectionString
    {
        get => Inner.ConnectionString;
        set => throw new NotSupportedException("The request's connection is open already.");
    }

    public override string Database => Inner.Database;

    public override string DataSource => Inner.DataSource;

    public override string ServerVersion => Inner.ServerVersion;

    public override ConnectionState State => Inner.State;

    public override void ChangeDatabase(string databaseName) => throw new NotSupportedException("The request's connection is open already.");

    public override void Open() => throw new NotSupportedException("The request's connection is open already.");

    public override void Close() => throw new NotSupportedException("Dispose the request's connection to lend it back.");

    protected override DbTransaction BeginDbTransaction(IsolationLevel isolationLevel) => Inner.BeginTransaction(isolationLevel);

    protected override ValueTask<DbTransaction> BeginDbTransactionAsync(IsolationLevel isolationLevel, CancellationToken cancellationToken) =>
        Inner.BeginTransactionAsync(isolationLevel, cancellationToken);

    protected override DbCommand CreateDbCommand() => Inner.CreateCommand();

    protected override void Dispose(bool disposing) => Interlocked.Exchange(ref giveBack, null)?.Invoke();

    public override ValueTask DisposeAsync()
    {
        Dispose(true);
        return ValueTask.CompletedTask;
    }
}
