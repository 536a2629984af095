/*
 * Collects entries in a list that doubles as its own lock for writing, clearing and copying, so
 * threads may log while a test reads.
 */
namespace Velloria.Engine.Logging;

/// <summary>Keeps log lines in memory; tests read what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _entries = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Entries
    {
        // The copy stays valid after the lock is released, unaffected by later writes or Clear.
        get { lock (_entries) return _entries.ToArray(); }
    }

    public IEnumerable<string> Messages => Entries.Select(e => e.Message);

    public void Write(LogLevel level, string message)
    {
        lock (_entries) _entries.Add((level, message));
    }

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }
}
