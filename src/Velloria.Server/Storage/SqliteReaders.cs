using System.Data.Common;

namespace Velloria.Server.Storage;

/// <summary>
/// The connections a SQLite store reads on outside its transactions. In write-ahead-log mode they
/// read the last commit while the writer writes. A reader is handed out for one piece of work and
/// given back when it is disposed; when all are out, the next waits (asynchronously, until its
/// request is cancelled) for one to come back. The first reader is opened with the store (so a file
/// that cannot be read fails the start); the others as the work first needs them, each kept open
/// from then on, so a start does not open dozens of connections that a quiet server never uses.
/// </summary>
internal sealed class SqliteReaders : IDisposable
{
    private readonly string connectionString;
    private readonly int busyTimeoutMs;
    private readonly int count;
    private readonly List<SqliteLink> all;
    private readonly Stack<SqliteLink> idle;
    private readonly Lock sync = new();
    private readonly SemaphoreSlim free;

    private SqliteReaders(string connectionString, int count, int busyTimeoutMs, SqliteLink first)
    {
        this.connectionString = connectionString;
        this.busyTimeoutMs = busyTimeoutMs;
        this.count = count;
        all = [first];
        idle = new Stack<SqliteLink>([first]);
        free = new SemaphoreSlim(count, count);
    }

    public static SqliteReaders Open(string connectionString, int count, int busyTimeoutMs)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        return new SqliteReaders(connectionString, count, busyTimeoutMs, SqliteLink.Open(connectionString, busyTimeoutMs));
    }

    /// <summary>How many readers the store has (opened or to be opened when needed).</summary>
    public int Count => count;

    /// <summary>How many are handed out now.</summary>
    public int InUse => count - free.CurrentCount;

    public async Task<DbConnection> RentAsync(CancellationToken cancellationToken)
    {
        await free.WaitAsync(cancellationToken);
        SqliteLink? link;
        lock (sync)
            idle.TryPop(out link);
        // A place is free but no opened reader is idle: fewer than all are open, so one more is.
        if (link is null)
        {
            try
            {
                link = SqliteLink.Open(connectionString, busyTimeoutMs);
            }
            catch
            {
                free.Release();
                throw;
            }
            lock (sync)
                all.Add(link);
        }
        return new LeasedConnection(link, GiveBack);
    }

    private void GiveBack(SqliteLink link)
    {
        lock (sync)
            idle.Push(link);
        free.Release();
    }

    public void Dispose()
    {
        lock (sync)
        {
            foreach (var link in all)
                link.Dispose();
            all.Clear();
        }
        free.Dispose();
    }
}
