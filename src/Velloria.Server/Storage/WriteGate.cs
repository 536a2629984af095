namespace Velloria.Server.Storage;

/// <summary>
/// One writer at a time for a database that has only one: write transactions wait here,
/// asynchronously and in order, instead of in the database's busy handler (which sleeps on a
/// worker thread). Signed-in work waiting goes ahead of anonymous work waiting; a waiter whose
/// request is cancelled leaves the line.
/// </summary>
internal sealed class WriteGate
{
    private readonly Lock sync = new();
    private readonly Queue<TaskCompletionSource>[] waiting = [new(), new()];
    private bool taken;

    /// <summary>Waits for the turn; dispose the answer to hand the turn on.</summary>
    public async Task<IDisposable> EnterAsync(WritePriority priority, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        TaskCompletionSource turn;
        lock (sync)
        {
            if (!taken)
            {
                taken = true;
                return new Turn(this);
            }
            turn = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            waiting[(int)priority].Enqueue(turn);
        }
        // A cancelled waiter stays in its queue; the hand-over skips it, as it can no longer be given the turn.
        using (cancellationToken.Register(() => turn.TrySetCanceled(cancellationToken)))
            await turn.Task;
        return new Turn(this);
    }

    private void HandOn()
    {
        lock (sync)
        {
            foreach (var queue in waiting)
            {
                while (queue.TryDequeue(out var next))
                {
                    if (next.TrySetResult())
                        return;
                }
            }
            taken = false;
        }
    }

    private sealed class Turn(WriteGate gate) : IDisposable
    {
        private int handedOn;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref handedOn, 1) == 0)
                gate.HandOn();
        }
    }
}
