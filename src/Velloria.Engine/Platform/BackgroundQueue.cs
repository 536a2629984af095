using System.Collections.Concurrent;

namespace Velloria.Engine.Platform;

/// <summary>
/// Work done on a thread of its own, one item after another in the order they were queued, so the
/// frame loop never waits for it. <see cref="Flush"/> waits until everything queued so far is done.
/// The work handles its own failures; an item that throws is still counted as done.
/// </summary>
public sealed class BackgroundQueue<T> : IDisposable
{
    private readonly BlockingCollection<T> _queue = new();
    private readonly Action<T> _work;
    private readonly Thread _thread;
    private readonly object _gate = new();
    private int _pending;

    public BackgroundQueue(string threadName, Action<T> work)
    {
        _work = work;
        _thread = new Thread(Run) { IsBackground = true, Name = threadName };
        _thread.Start();
    }

    public void Enqueue(T item)
    {
        lock (_gate) _pending++;
        _queue.Add(item);
    }

    /// <summary>Blocks until every queued item has been done. For shutdown and tests, not for frames.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            while (_pending > 0) Monitor.Wait(_gate);
        }
    }

    public void Dispose()
    {
        Flush();
        _queue.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(5));
    }

    private void Run()
    {
        foreach (var item in _queue.GetConsumingEnumerable())
        {
            try
            {
                _work(item);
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
}
