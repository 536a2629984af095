using Velloria.Engine.Logging;

namespace Velloria.Engine.Automation;

/// <summary>
/// Writes a script's progress lines to standard output (or another writer) on a thread of its own, so a
/// slow terminal or pipe never holds a frame. Disposing it writes what is still queued.
/// </summary>
public sealed class ScriptConsoleOutput : IDisposable
{
    private readonly BackgroundLineWriter _writer;
    private bool _disposed;

    public ScriptConsoleOutput(TextWriter? output = null) => _writer = new BackgroundLineWriter(output ?? Console.Out, "script-output");

    public void WriteLine(string line) => _writer.Enqueue(line);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _writer.Dispose();
    }
}
