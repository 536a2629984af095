using System.Data.Common;

namespace Velloria.Server.Storage;

/// <summary>
/// One write transaction waiting for the store's writer: its work (which answers whether its changes
/// are kept), and the task its request awaits. Either the writer takes it or its request abandons it
/// (cancelled, or out of patience), never both.
/// </summary>
internal sealed class PendingWrite(Func<DbConnection, DbTransaction, Task<bool>> work)
{
    private const int Waiting = 0;
    private const int Taken = 1;
    private const int Abandoned = 2;
    private readonly TaskCompletionSource done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int state;
    private Exception? failure;

    /// <summary>Ends when the write is answered: after the commit that made it durable, or with its failure.</summary>
    public Task Done => done.Task;

    public bool TryTake() => Interlocked.CompareExchange(ref state, Taken, Waiting) == Waiting;

    public bool TryAbandon() => Interlocked.CompareExchange(ref state, Abandoned, Waiting) == Waiting;

    public Task<bool> RunAsync(DbConnection connection, DbTransaction transaction) => work(connection, transaction);

    /// <summary>The work threw: its changes were rolled back, and its request hears of it with the rest of the batch.</summary>
    public void Threw(Exception exception) => failure = exception;

    /// <summary>The batch committed: the request gets its outcome, or its own work's exception.</summary>
    public void Answer()
    {
        if (failure is null)
            done.TrySetResult();
        else
            done.TrySetException(failure);
    }

    /// <summary>The batch was lost: nothing of it was kept.</summary>
    public void Fail(Exception exception) => done.TrySetException(exception);
}
