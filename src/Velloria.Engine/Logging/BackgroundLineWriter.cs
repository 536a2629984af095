using System.Collections.Concurrent;

namespace Velloria.Engine.Logging;

/// <summary>Writes lines to a text writer on a thread of its own, so logging never blocks a frame.</summary>
internal sealed class BackgroundLineWriter : IDisposable
{
    private readonly BlockingCollection<string> _lines = new(new ConcurrentQueue<string>());
    private readonly Thread _thread;
    private readonly TextWriter _writer;

    public BackgroundLineWriter(TextWriter writer, string threadName)
    {
        _writer = writer;
        _thread = new Thread(Run) { IsBackground = true, Name = threadName };
        _thread.Start();
    }

    public void Enqueue(string line)
    {
        if (!_lines.IsAddingCompleted)
        {
            try { _lines.Add(line); }
            catch (InvalidOperationException) { /* closed while adding */ }
        }
    }

    private void Run()
    {
        foreach (var line in _lines.GetConsumingEnumerable())
        {
            try
            {
                _writer.WriteLine(line);
                if (_lines.Count == 0) _writer.Flush();
            }
            catch (IOException) { /* a full disk or closed stream must not take the app down */ }
            catch (ObjectDisposedException) { return; }
        }
    }

    public void Dispose()
    {
        _lines.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(5));
        try { _writer.Flush(); } catch (IOException) { } catch (ObjectDisposedException) { }
    }
}
