using System;
using System.Collections.Concurrent;
using Velloria.Engine.Logging;

namespace Velloria.App.Diag;

public sealed partial class TLogConsole
{
    private Receiver? _receiver;

    /// <summary>
    /// The console's place among the engine log's sinks. A message logged on the main thread is recorded
    /// at once; one from another thread waits for the console's next frame, so the list is only ever
    /// touched on the main thread.
    /// </summary>
    private sealed class Receiver : ILogSink
    {
        private const int MaxFrames = 12;

        private readonly TLogConsole _console;
        private readonly int _mainThread;
        private readonly ConcurrentQueue<(LogLevel Level, string Message)> _fromOtherThreads = new();

        public Receiver(TLogConsole console, int mainThread)
        {
            _console = console;
            _mainThread = mainThread;
        }

        public void Write(LogLevel level, string message)
        {
            if (Environment.CurrentManagedThreadId != _mainThread)
            {
                _fromOtherThreads.Enqueue((level, message));
                return;
            }

            _console.AddLog(message, StackTraceFor(level), level);
        }

        public void Drain()
        {
            while (_fromOtherThreads.TryDequeue(out var m)) _console.AddLog(m.Message, string.Empty, m.Level);
        }

        /// <summary>
        /// Where an error or assertion was logged from: the calling frames above the log itself. Other
        /// levels carry none (an exception's text holds its own), which keeps plain logging cheap.
        /// </summary>
        private static string StackTraceFor(LogLevel level)
        {
            if (level is not (LogLevel.Error or LogLevel.Assert)) return string.Empty;
            var trace = new System.Diagnostics.StackTrace(2, false);
            var text = new System.Text.StringBuilder();
            var kept = 0;
            foreach (var frame in trace.GetFrames())
            {
                var method = frame.GetMethod();
                var type = method?.DeclaringType;
                if (type is null) continue;
                var ns = type.Namespace ?? string.Empty;
                if (ns.StartsWith("Velloria.Engine.Logging", StringComparison.Ordinal) || type == typeof(GameDebug)) continue;
                if (ns.StartsWith("System", StringComparison.Ordinal) || ns.StartsWith("Xunit", StringComparison.Ordinal)) continue;
                text.Append(type.FullName).Append(':').Append(method!.Name).Append('\n');
                if (++kept == MaxFrames) break;
            }

            return text.ToString();
        }
    }
}
