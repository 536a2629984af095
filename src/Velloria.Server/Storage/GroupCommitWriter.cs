using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Velloria.Server.Storage;

/// <summary>
/// The one writer of a SQLite store (group commit). The write transactions waiting when it is free
/// go into one SQLite transaction, each in a savepoint of its own: released when its work keeps its
/// changes, rolled back to when the work refuses or throws, so each stays all-or-nothing. Every write
/// of the batch is answered only once the one COMMIT is on disk; a COMMIT that fails fails them all.
/// Signed-in work waiting goes ahead of anonymous work, which a batch takes only a few of; a waiter
/// whose request is cancelled, or that waits longer than its patience, leaves the line.
/// </summary>
internal sealed class GroupCommitWriter : IAsyncDisposable
{
    private static readonly AsyncLocal<GroupCommitWriter?> runningOn = new();
    private readonly SqliteLink link;
    private readonly LeasedConnection connection;
    private readonly int maxBatch;
    private readonly int maxAnonymous;
    private readonly TimeSpan patience;
    private readonly TimeProvider time;
    private readonly Lock sync = new();
    private readonly Queue<PendingWrite>[] waiting = [new(), new()];
    private readonly Task loop;
    private TaskCompletionSource? asleep;
    private bool stopping;

    /// <param name="link">The writer's connection; it stays the caller's to dispose, after this writer.</param>
    /// <param name="maxBatch">Writes one transaction takes at most.</param>
    /// <param name="maxAnonymous">Anonymous writes one transaction takes at most.</param>
    /// <param name="patience">How long a write waits for its turn before it fails with a <see cref="TimeoutException"/>.</param>
    public GroupCommitWriter(SqliteLink link, int maxBatch, int maxAnonymous, TimeSpan patience, TimeProvider time)
    {
        this.link = link;
        connection = new LeasedConnection(link, giveBack: null);
        this.maxBatch = maxBatch;
        this.maxAnonymous = maxAnonymous;
        this.patience = patience;
        this.time = time;
        // The loop runs in an execution context of its own, not in that of whoever made the writer.
        using (ExecutionContext.SuppressFlow())
            loop = Task.Run(RunAsync);
    }

    /// <summary>Write transactions waiting for a batch now.</summary>
    public int Waiting
    {
        get
        {
            lock (sync)
                return waiting[0].Count + waiting[1].Count;
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> in the next batch and returns once its outcome is durable: its
    /// changes kept when it answers true, rolled back when it answers false or throws (the exception
    /// comes out here).
    /// </summary>
    public async Task WriteAsync(Func<DbConnection, DbTransaction, Task<bool>> work, WritePriority priority, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        // Work of a batch that waited for a later batch would wait for ever.
        if (runningOn.Value == this)
            throw new InvalidOperationException("A write transaction cannot wait for another one of the same store.");
        var write = new PendingWrite(work);
        TaskCompletionSource? wake;
        lock (sync)
        {
            ObjectDisposedException.ThrowIf(stopping, this);
            waiting[(int)priority].Enqueue(write);
            wake = asleep;
            asleep = null;
        }
        wake?.TrySetResult();
        try
        {
            await write.Done.WaitAsync(patience, time, cancellationToken);
        }
        catch (Exception waited) when (waited is OperationCanceledException or TimeoutException && !write.Done.IsCompleted)
        {
            // Once taken, the write runs (its statements see the cancellation) and its outcome stands.
            if (!write.TryAbandon())
            {
                await write.Done;
                return;
            }
            if (waited is TimeoutException)
                throw new TimeoutException($"No other write transaction of this store finished within {patience.TotalMilliseconds} ms.");
            throw;
        }
    }

    private async Task RunAsync()
    {
        runningOn.Value = this;
        var batch = new List<PendingWrite>(maxBatch);
        while (true)
        {
            Task? sleep = null;
            lock (sync)
            {
                Take(batch);
                if (batch.Count == 0)
                {
                    if (stopping)
                        return;
                    asleep = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                    sleep = asleep.Task;
                }
            }
            if (sleep is not null)
            {
                await sleep;
                continue;
            }
            await CommitAsync(batch);
            batch.Clear();
        }
    }

    // Under the lock: signed-in writes first, then anonymous ones up to their share; abandoned ones are dropped.
    private void Take(List<PendingWrite> batch)
    {
        Fill(batch, waiting[(int)WritePriority.SignedIn], maxBatch);
        Fill(batch, waiting[(int)WritePriority.Anonymous], Math.Min(maxBatch, batch.Count + maxAnonymous));
    }

    private static void Fill(List<PendingWrite> batch, Queue<PendingWrite> queue, int upTo)
    {
        while (batch.Count < upTo && queue.TryDequeue(out var write))
        {
            if (write.TryTake())
                batch.Add(write);
        }
    }

    private async Task CommitAsync(List<PendingWrite> batch)
    {
        SqliteTransaction? transaction = null;
        try
        {
            // IMMEDIATE: the file's write lock from the start; another process's writer is waited for
            // in the busy handler, up to the busy timeout.
            transaction = link.Connection.BeginTransaction(deferred: false);
            var kept = false;
            foreach (var write in batch)
                kept |= await RunInSavepointAsync(write, transaction);
            // SQLite writes and syncs the pages a savepoint rolled back to as well, so a batch that
            // kept nothing is rolled back instead: it has nothing to make durable.
            if (kept)
                transaction.Commit();
            else
                transaction.Rollback();
        }
        catch (Exception lost)
        {
            RollBack(transaction);
            foreach (var write in batch)
                write.Fail(lost);
            return;
        }
        finally
        {
            transaction?.Dispose();
        }
        foreach (var write in batch)
            write.Answer();
    }

    /// <summary>Runs one write in its savepoint; true when it kept its changes.</summary>
    private async Task<bool> RunInSavepointAsync(PendingWrite write, SqliteTransaction transaction)
    {
        await Sql.ExecuteAsync(connection, transaction, "SAVEPOINT write", CancellationToken.None);
        bool keep;
        try
        {
            keep = await write.RunAsync(connection, transaction);
        }
        catch (Exception thrown)
        {
            write.Threw(thrown);
            keep = false;
            // Some errors (a full disk, an I/O error) make SQLite roll back the whole transaction:
            // the writes before this one are gone too.
            if (SQLitePCL.raw.sqlite3_get_autocommit(link.Connection.Handle) != 0)
                throw new InvalidOperationException("SQLite rolled back the transaction of the batch after a failed statement.", thrown);
        }
        await Sql.ExecuteAsync(connection, transaction, keep ? "RELEASE write" : "ROLLBACK TO write; RELEASE write", CancellationToken.None);
        return keep;
    }

    private static void RollBack(SqliteTransaction? transaction)
    {
        try
        {
            transaction?.Rollback();
        }
        catch (SqliteException)
        {
            // SQLite had already rolled it back.
        }
        catch (InvalidOperationException)
        {
            // Already completed.
        }
    }

    /// <summary>Lets the writes already waiting finish, refuses new ones, and ends the loop.</summary>
    public async ValueTask DisposeAsync()
    {
        TaskCompletionSource? wake;
        lock (sync)
        {
            stopping = true;
            wake = asleep;
            asleep = null;
        }
        wake?.TrySetResult();
        await loop;
    }
}
