using System.Data.Common;

namespace Velloria.Server.Storage;

/// <summary>
/// The connection of one request (<see cref="IRequestConnections"/>): opened by the first piece of
/// work that asks, lent to one piece of work at a time, and given back to its store when the
/// request's scope is disposed (or, if it is lent then, when the piece of work gives it back).
/// </summary>
internal sealed class RequestConnection : IAsyncDisposable
{
    private static readonly AsyncLocal<RequestConnection?> current = new();
    private readonly Lock sync = new();
    private readonly RequestConnection? outer;
    private DbConnection? connection;
    private bool lent;
    private bool ended;

    private RequestConnection()
    {
        outer = current.Value;
        current.Value = this;
    }

    /// <summary>Begins the scope of the calling flow's request.</summary>
    public static RequestConnection Begin() => new();

    /// <summary>The scope the calling flow runs in, if any.</summary>
    public static RequestConnection? Current => current.Value;

    /// <summary>
    /// The request's connection, lent until the returned one is disposed; null when it is lent to
    /// other work now or the scope has ended (the caller then opens its own).
    /// </summary>
    public async Task<DbConnection?> TryLendAsync(Func<CancellationToken, Task<DbConnection>> open, CancellationToken cancellationToken)
    {
        lock (sync)
        {
            if (lent || ended)
                return null;
            lent = true;
        }
        try
        {
            connection ??= await open(cancellationToken);
        }
        catch
        {
            lock (sync)
                lent = false;
            throw;
        }
        return new LentConnection(connection, GiveBack);
    }

    private void GiveBack()
    {
        DbConnection? close;
        lock (sync)
        {
            lent = false;
            close = ended ? Interlocked.Exchange(ref connection, null) : null;
        }
        close?.Dispose();
    }

    /// <summary>
    /// Gives the connection back to its store now, unless it is lent, and opens another at the next
    /// lending: for work that waits long without it (a SQLite write waiting for its batch), so that
    /// the request holds no reader meanwhile.
    /// </summary>
    public void LetGo()
    {
        DbConnection? close;
        lock (sync)
            close = lent ? null : Interlocked.Exchange(ref connection, null);
        close?.Dispose();
    }

    // Not async: the flow's scope goes back to the outer one in the caller's own context.
    public ValueTask DisposeAsync()
    {
        if (current.Value == this)
            current.Value = outer;
        DbConnection? close;
        lock (sync)
        {
            ended = true;
            close = lent ? null : Interlocked.Exchange(ref connection, null);
        }
        return close?.DisposeAsync() ?? ValueTask.CompletedTask;
    }
}
