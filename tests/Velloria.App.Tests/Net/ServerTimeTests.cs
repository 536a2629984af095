/*
 * Checks that LogicMain.GetTimeTick turns server time texts into the same UTC ticks under several
 * time zones and cultures, and that the result can be subtracted from DateTime.UtcNow. The first
 * test changes the TZ variable and the current culture, then restores both in a finally block; TZ
 * is shared by the whole process, which is why the class belongs to the run-alone collection.
 */
using System.Globalization;
using Velloria.App.Core;

namespace Velloria.App.Tests.Net;

/// <summary>
/// Times from the server become ticks on the universal-time clock, whatever the device's time zone
/// and culture, so "24 hours since the last feeding" is the same for every screen that asks.
/// </summary>
[Collection(Velloria.App.Tests.Support.RunAloneCollection.Name)]
public class ServerTimeTests
{
    private static readonly long EightUtc = new DateTime(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc).Ticks;

    /// <summary>
    /// Each text names the same instant: 16:00 at +08:00 and 00:00 at -08:00 are both 08:00 UTC.
    /// </summary>
    [Theory]
    [InlineData("2026-03-01T08:00:00Z")]
    [InlineData("2026-03-01T08:00:00.0000000Z")]
    [InlineData("2026-03-01T16:00:00+08:00")]
    [InlineData("2026-03-01T00:00:00-08:00")]
    [InlineData("2026-03-01 08:00:00")] // no zone: already universal time
    [InlineData(" 2026-03-01T08:00:00Z ")]
    public void Server_times_are_universal_ticks_in_every_time_zone_and_culture(string text)
    {
        var tz = Environment.GetEnvironmentVariable("TZ");
        var culture = CultureInfo.CurrentCulture;
        try
        {
            foreach (var zone in new[] { "UTC", "Asia/Shanghai", "America/Los_Angeles", "Pacific/Kiritimati" })
            {
                Environment.SetEnvironmentVariable("TZ", zone);
                // TimeZoneInfo caches the local zone; without this call the loop would keep
                // testing the zone read first.
                TimeZoneInfo.ClearCachedData();
                // th-TH and ar-SA default to non-Gregorian calendars, so parsing with the current
                // culture would misread the year 2026.
                foreach (var name in new[] { "en-US", "de-DE", "th-TH", "ar-SA", "zh-CN" })
                {
                    CultureInfo.CurrentCulture = new CultureInfo(name);
                    Assert.True(EightUtc == LogicMain.GetTimeTick(text), text + " in " + zone + ", " + name);
                }
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable("TZ", tz);
            TimeZoneInfo.ClearCachedData();
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Elapsed_time_since_a_feeding_is_measured_against_the_universal_clock()
    {
        var lastFeeding = DateTime.UtcNow.AddHours(-23).ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);
        // A millisecond is 10,000 ticks.
        var elapsedMs = (DateTime.UtcNow.Ticks - LogicMain.GetTimeTick(lastFeeding)) / 10000.0;
        // The text drops the fraction of a second, so up to one second is lost; the 2000 ms margin
        // covers that and the time between the two clock readings.
        Assert.InRange(elapsedMs, 23 * 3600_000.0 - 2000, 23 * 3600_000.0 + 2000);
    }
}
