using System.Data.Common;

namespace Velloria.Server.Storage;

/// <summary>
/// The connections a SQLite store reads on outside its transactions. In write-ahead-log mode they
/// read the last commit while the writer writes. A reader is handed out for one piece of work and
/// given back when it is disposed; when all are out, the next waits (asynchronously, until its
/// request is cancelled) for one to come back.
/// </summary>
internal sealed class SqliteReaders : IDisposable
{
    private readonly List<SqliteLink> all;
    private readonly Stack<SqliteLink> idle;
    private readonly Lock sync = new();
    private readonly SemaphoreSlim free;

    private SqliteReaders(List<SqliteLink> links)
    {
        all = links;
        idle = new Stack<SqliteLink>(links);
        free = new SemaphoreSlim(links.Count, links.Count);
    }

    public static SqliteReaders Open(string connectionString, int count, int busyTimeoutMs)
    {
        var links = new List<SqliteLink>(count);
        try
        {
            for (var i = 0; i < count; i++)
                links.Add(SqliteLink.Open(connectionString, busyTimeoutMs));
            return new SqliteReaders(links);
        }
        catch
        {
            foreach (var link in links)
                link.Dispose();
            throw;
        }
    }

    /// <summary>How many readers the store has.</summary>
    public int Count => all.Count;

    /// <summary>How many are handed out now.</summary>
    public int InUse => all.Count - free.CurrentCount;

    public async Task<DbConnection> RentAsync(CancellationToken cancellationToken)
    {
        await free.WaitAsync(cancellationToken);
        SqliteLink link;
        lock (sync)
            link = idle.Pop();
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
        foreach (var link in all)
            link.Dispose();
        free.Dispose();
    }
}
