using System.Globalization;

namespace Velloria.Ledger;

/// <summary>How certificates write times for people: ISO 8601 in UTC to the second ("2026-12-23T09:34:00Z"); the leaf keeps the milliseconds.</summary>
public static class LedgerTime
{
    public static string Format(long unixMilliseconds) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMilliseconds).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
}
