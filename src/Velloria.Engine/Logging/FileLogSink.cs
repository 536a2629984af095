namespace Velloria.Engine.Logging;

/// <summary>
/// Appends log lines to a file. A file grown past <see cref="MaxBytes"/> is moved aside to
/// "name.1" when the sink opens, so the log of one run is never cut in the middle.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long MaxBytes = 4 * 1024 * 1024;

    private readonly BackgroundLineWriter _writer;

    public FileLogSink(string path)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        var info = new FileInfo(path);
        if (info.Exists && info.Length > MaxBytes) File.Move(path, path + ".1", overwrite: true);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _writer = new BackgroundLineWriter(new StreamWriter(stream), "log-file");
    }

    public string Path { get; }

    public void Write(LogLevel level, string message) => _writer.Enqueue(LogLineFormat.Format(level, message));

    public void Dispose() => _writer.Dispose();
}
