using System.Globalization;

namespace Velloria.Server.Time;

/// <summary>
/// Times on the wire: ISO 8601 in UTC with a trailing "Z" (2026-12-23T09:34:00Z), which any
/// general date parser reads and converts to the device's local time. Stored times are Unix
/// milliseconds.
/// </summary>
internal static class TimeText
{
    public static string Format(long? unixMilliseconds) =>
        unixMilliseconds is { } ms
            ? DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture)
            : "";
}
