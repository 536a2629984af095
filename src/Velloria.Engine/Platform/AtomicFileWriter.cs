using System.Collections.Concurrent;

namespace Velloria.Engine.Platform;

/// <summary>
/// Replaces files whole, on a thread of its own: the content goes to a temporary file beside the
/// target, which is then renamed over it, so a crash leaves either the old or the new file.
/// Writes queued for the same file before the thread gets to them are merged into the last one.
/// </summary>
public sealed class AtomicFileWriter : IDisposable
{
    private readonly ConcurrentDictionary<string, byte[]> _latest = new();
    private readonly BlockingCollection<string> _queue = new();
    private readonly Thread _thread;
    private readonly Action<Exception>? _onError;
    private readonly object _gate = new();
    private int _pending;

    public AtomicFileWriter(Action<Exception>? onError = null)
    {
        _onError = onError;
        _thread = new Thread(Run) { IsBackground = true, Name = "file-writer" };
        _thread.Start();
    }

    public void Enqueue(string path, byte[] content)
    {
        _latest[path] = content;
        lock (_gate) _pending++;
        _queue.Add(path);
    }

    /// <summary>Blocks until every queued write is on disk. For shutdown and tests, not for frames.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            while (_pending > 0) Monitor.Wait(_gate);
        }
    }

    public static void WriteNow(string path, byte[] content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temp = path + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(content);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    private void Run()
    {
        foreach (var path in _queue.GetConsumingEnumerable())
        {
            try
            {
                if (_latest.TryRemove(path, out var content)) WriteNow(path, content);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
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
