using System.Globalization;

namespace Velloria.Server.Time;

/// <summary>How long to wait, as users read it in a refusal.</summary>
internal static class WaitText
{
    /// <summary>
    /// A wait rounded up: to the minute up to a day, in hours and minutes ("24 hours", "23 hours 59
    /// minutes"); to the hour beyond, in days and hours ("2 days", "1 day 1 hour").
    /// </summary>
    public static string Format(long waitMs)
    {
        var minutes = Math.Max(1, (waitMs + 59_999) / 60_000);
        if (minutes <= 1440)
            return Join(minutes >= 60 ? Unit(minutes / 60, "hour") : null, minutes % 60 > 0 ? Unit(minutes % 60, "minute") : null);
        var hours = (minutes + 59) / 60;
        return Join(Unit(hours / 24, "day"), hours % 24 > 0 ? Unit(hours % 24, "hour") : null);
    }

    /// <summary>As <see cref="Format"/>, but a wait under a minute in seconds ("30 seconds").</summary>
    public static string FormatWithSeconds(long waitMs) =>
        waitMs < 60_000 ? Unit(Math.Max(1, (waitMs + 999) / 1000), "second") : Format(waitMs);

    private static string Unit(long count, string name) =>
        string.Create(CultureInfo.InvariantCulture, $"{count} {name}{(count == 1 ? "" : "s")}");

    private static string Join(string? first, string? second) =>
        first is null ? second! : second is null ? first : first + " " + second;
}
