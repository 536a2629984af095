using System;
using System.Globalization;

namespace Velloria.App.Roses;

/// <summary>
/// The waits a gardener sees, in words: the time to the next feeding ("in 23 h 59 min") and the rest left
/// after a fuse ("rests 2 d 4 h"). Both round up to the whole minute, so a wait never reads as over before
/// it is; a wait that is over reads as an empty text.
/// </summary>
public static class WaitText
{
    /// <summary>Whole minutes left of <paramref name="remainingMs"/>, rounded up; 0 once the wait is over.</summary>
    public static long MinutesLeft(double remainingMs) =>
        remainingMs <= 0 ? 0 : (long)Math.Ceiling(remainingMs / 60_000.0);

    /// <summary>The time to the next feeding for <paramref name="minutes"/> whole minutes left: "in 5 h 3 min", "in 24 h", "in 12 min".</summary>
    public static string Countdown(long minutes)
    {
        if (minutes <= 0) return "";
        return "in " + Hours(minutes);
    }

    /// <summary>The rest left after a fuse for <paramref name="minutes"/> whole minutes left: "rests 2 d 4 h", "rests 2 d", "rests 3 h 10 min", "rests 7 min".</summary>
    public static string Rest(long minutes) => minutes <= 0 ? "" : "rests " + Span(minutes);

    /// <summary>A rest of <paramref name="minutes"/> whole minutes, days and hours once it is a day or more: "2 d 4 h", "2 d", "3 h 10 min", "7 min".</summary>
    public static string Span(long minutes)
    {
        var days = minutes / (24 * 60);
        if (days == 0) return Hours(minutes);
        var hours = minutes / 60 % 24;
        return hours == 0
            ? string.Create(CultureInfo.InvariantCulture, $"{days} d")
            : string.Create(CultureInfo.InvariantCulture, $"{days} d {hours} h");
    }

    // Hours and minutes, the minutes left out on the hour: "5 h 3 min", "24 h", "12 min".
    private static string Hours(long minutes)
    {
        var (hours, rest) = (minutes / 60, minutes % 60);
        if (hours == 0) return string.Create(CultureInfo.InvariantCulture, $"{rest} min");
        return rest == 0
            ? string.Create(CultureInfo.InvariantCulture, $"{hours} h")
            : string.Create(CultureInfo.InvariantCulture, $"{hours} h {rest} min");
    }
}
