using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Velloria.Server.Storage;

/// <summary>
/// The commands of one SQLite connection, kept by their SQL text so that each statement is
/// prepared once per connection and then only rebound. Used by one holder of the connection at a
/// time, so it takes no lock. The same text may be in use twice at once (a statement run while
/// another's reader is open); each use then has a command of its own.
/// </summary>
internal sealed class PreparedCommands(SqliteConnection connection, int capacity) : IDisposable
{
    private readonly Dictionary<string, Stack<CachedCommand>> idle = new(StringComparer.Ordinal);
    private bool disposed;

    public DbCommand Rent(DbTransaction? transaction, string text, (string Name, object? Value)[] parameters)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!idle.TryGetValue(text, out var kept) || !kept.TryPop(out var command))
        {
            var inner = connection.CreateCommand();
            inner.CommandText = text;
            command = new CachedCommand(this, inner);
        }
        command.HandOut(transaction, parameters);
        return command;
    }

    /// <summary>Takes a command back after its use. Beyond <c>capacity</c> texts, new ones are not kept.</summary>
    public void GiveBack(CachedCommand command)
    {
        if (disposed)
        {
            command.Discard();
            return;
        }
        if (!idle.TryGetValue(command.CommandText, out var kept))
        {
            if (idle.Count >= capacity)
            {
                command.Discard();
                return;
            }
            idle[command.CommandText] = kept = new Stack<CachedCommand>();
        }
        kept.Push(command);
    }

    public void Dispose()
    {
        disposed = true;
        foreach (var kept in idle.Values)
        {
            foreach (var command in kept)
                command.Discard();
        }
        idle.Clear();
    }
}
