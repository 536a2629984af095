using System.Collections.Concurrent;

namespace Velloria.Engine.Platform;

/// <summary>
/// Runs the writes to the system's secret store on a thread of its own, one after another in the
/// order they were queued, so a frame never waits for the store and a later write never overtakes
/// an earlier one. Each operation gets a token that is cancelled after <see cref="OperationTimeout"/>,
/// so a store that stops answering holds the queue up for that long at most.
/// </summary>
public sealed class SecretWriter : IDisposable
{
    private readonly BlockingCollection<Func<CancellationToken, Task>> _queue = new();
    private readonly Thread _thread;
    private readonly Action<Exception>? _onError;
    private readonly object _gate = new();
    private int _pending;

    public SecretWriter(Action<Exception>? onError = null, TimeSpan? operationTimeout = null)
    {
        _onError = onError;
        OperationTimeout = operationTimeout ?? TimeSpan.FromSeconds(10);
        _thread = new Thread(Run) { IsBackground = true, Name = "secret-writer" };
        _thread.Start();
    }

    public TimeSpan OperationTimeout { get; }

    /// <summary>Queues <paramref name="operation"/>; an exception it throws goes to the error callback and the queue goes on.</summary>
    public void Enqueue(Func<CancellationToken, Task> operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        lock (_gate) _pending++;
        _queue.Add(operation);
    }

    /// <summary>Blocks until every queued operation has ended. For shutdown and tests, not for frames.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            while (_pending > 0) Monitor.Wait(_gate);
        }
    }

    private void Run()
    {
        foreach (var operation in _queue.GetConsumingEnumerable())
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
            finally
            {
                lock (_gate)
                {
                    _pending--;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }

    public void Dispose()
    {
        Flush();
        _queue.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(5));
    }
}
