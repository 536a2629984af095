namespace Velloria.Engine.Platform;

/// <summary>
/// Runs the writes to the system's secret store on a thread of its own, one after another in the
/// order they were queued, so a frame never waits for the store and a later write never overtakes
/// an earlier one. Each operation gets a token that is cancelled after <see cref="OperationTimeout"/>,
/// so a store that stops answering holds the queue up for that long at most.
/// </summary>
public sealed class SecretWriter : IDisposable
{
    private readonly BackgroundQueue<Func<CancellationToken, Task>> _queue;
    private readonly Action<Exception>? _onError;

    public SecretWriter(Action<Exception>? onError = null, TimeSpan? operationTimeout = null)
    {
        _onError = onError;
        OperationTimeout = operationTimeout ?? TimeSpan.FromSeconds(10);
        _queue = new BackgroundQueue<Func<CancellationToken, Task>>("secret-writer", Run);
    }

    public TimeSpan OperationTimeout { get; }

    /// <summary>Queues <paramref name="operation"/>; an exception it throws goes to the error callback and the queue goes on.</summary>
    public void Enqueue(Func<CancellationToken, Task> operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        _queue.Enqueue(operation);
    }

    /// <summary>Blocks until every queued operation has ended. For shutdown and tests, not for frames.</summary>
    public void Flush() => _queue.Flush();

    public void Dispose() => _queue.Dispose();

    private void Run(Func<CancellationToken, Task> operation)
    {
        try
        {
            using var limit = new CancellationTokenSource(OperationTimeout);
            // This thread is the writer's own: waiting here keeps the operations in order.
            operation(limit.Token).GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            _onError?.Invoke(e);
        }
    }
}
