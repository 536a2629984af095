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
    private readonly BackgroundQueue<string> _queue;
    private readonly Action<Exception>? _onError;

    public AtomicFileWriter(Action<Exception>? onError = null)
    {
        _onError = onError;
        _queue = new BackgroundQueue<string>("file-writer", Write);
    }

    public void Enqueue(string path, byte[] content)
    {
        _latest[path] = content;
        _queue.Enqueue(path);
    }

    /// <summary>Blocks until every queued write is on disk. For shutdown and tests, not for frames.</summary>
    public void Flush() => _queue.Flush();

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

    public void Dispose() => _queue.Dispose();

    private void Write(string path)
    {
        try
        {
            if (_latest.TryRemove(path, out var content)) WriteNow(path, content);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _onError?.Invoke(e);
        }
    }
}
