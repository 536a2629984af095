using System.Text.Json;

namespace Velloria.Server.Hosting;

/// <summary>
/// The console log of the server and of the operator commands: single lines of text, or one JSON
/// object per line (time in UTC, level, category, message and its values by name) for a collector.
/// Secrets never reach the log in either form: codes, tokens, credentials and keys are not logged.
/// </summary>
internal static class ConsoleLog
{
    /// <param name="timeOfDay">Text lines start with the time of day (the server's own log; not the commands').</param>
    public static ILoggingBuilder Add(ILoggingBuilder logging, LogFormat format, bool timeOfDay)
    {
        if (format == LogFormat.Json)
        {
            return logging.AddJsonConsole(json =>
            {
                json.IncludeScopes = false;
                json.UseUtcTimestamp = true;
                json.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
                json.JsonWriterOptions = new JsonWriterOptions { Indented = false };
            });
        }
        return logging.AddSimpleConsole(console =>
        {
            console.SingleLine = true;
            if (timeOfDay)
                console.TimestampFormat = "HH:mm:ss ";
        });
    }
}
