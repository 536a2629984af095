/*
 * Turns a level and a message into one log entry: local time, bracketed tag, then the message as
 * given, line breaks included.
 */
using System.Globalization;

namespace Velloria.Engine.Logging;

internal static class LogLineFormat
{
    public static string Format(LogLevel level, string message) =>
        string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{Tag(level)}] {message}");

    /// <summary>
    /// Exception has no arm of its own; it shares the default with undefined values.
    /// </summary>
    public static string Tag(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        LogLevel.Assert => "assert",
        _ => "exception",
    };
}
