namespace Velloria.Engine.Hosting;

/// <summary>
/// Counts the background work of one engine that a coming frame will pick up (web posts and downloads
/// in flight), and lets a host that has nothing else to do sleep until some of it completes rather
/// than poll for it.
/// </summary>
public sealed class PendingWork
{
    private readonly SemaphoreSlim _completed = new(0);
    private int _count;

    /// <summary>Work started and not completed yet.</summary>
    public int Count => Volatile.Read(ref _count);

    /// <summary>Called on the engine's thread when work starts.</summary>
    public void Started() => Interlocked.Increment(ref _count);

    /// <summary>Called on any thread when work has completed; wakes a host waiting in <see cref="WaitForCompletion"/>.</summary>
    public void Completed()
    {
        Interlocked.Decrement(ref _count);
        _completed.Release();
    }

    /// <summary>Runs <paramref name="work"/> on the thread pool, counted as pending until it has returned or failed.</summary>
    public System.Threading.Tasks.Task Run(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return Run(() =>
        {
            work();
            return true;
        });
    }

    /// <summary>Runs <paramref name="work"/> on the thread pool, counted as pending until it has returned or failed.</summary>
    public System.Threading.Tasks.Task<T> Run<T>(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        Started();
        return System.Threading.Tasks.Task.Run(() =>
        {
            try
            {
                return work();
            }
            finally
            {
                Completed();
            }
        });
    }

    /// <summary>
    /// Blocks until a piece of work completes, or <paramref name="timeout"/> passes; true when one did.
    /// A completion that came while nobody waited is counted, so the next wait returns at once.
    /// </summary>
    public bool WaitForCompletion(TimeSpan timeout) => _completed.Wait(timeout);
}
