using System;
using System.Globalization;

namespace Velloria.App.Util;

/// <summary>Times from the server as a person reads them on the screens.</summary>
public static class ShownTime
{
    /// <summary>
    /// A universal time from the server in the device's local time ("23 Dec 2026, 09:34"); a text that is no
    /// time is shown as it came, and none gives an empty text.
    /// </summary>
    public static string Of(string? time)
    {
        if (string.IsNullOrEmpty(time)) return string.Empty;
        if (!DateTime.TryParse(time, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var utc)) return time;
        return utc.ToLocalTime().ToString("d MMM yyyy, HH:mm", CultureInfo.InvariantCulture);
    }
}
