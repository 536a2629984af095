/*
 * Tests the location service that reports a fixed position read from a setting. The engine's own
 * service is checked with no setting present. Others are built directly, with a setting and a
 * pinned clock, then started and stopped.
 */
using Velloria.Engine.Location;

namespace Velloria.Engine.Tests;

public sealed class LocationTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so a setting stored by one case does not
    /// reach another.
    /// </summary>
    private readonly EngineFixture _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Pins the clock, so that the timestamp of a position can be compared exactly.
    /// </summary>
    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Fact]
    public void TheEnginesService_IsOff_UntilASettingGivesAPosition()
    {
        var location = _engine.Context.Location;
        Assert.IsType<FixedLocationService>(location);
        Assert.False(location.IsEnabledByUser);
        Assert.Equal(LocationServiceStatus.Stopped, location.Status);
    }

    [Theory]
    [InlineData("31.5,121.25,4", LocationServiceStatus.Running, 31.5f, 121.25f, 4f)]
    [InlineData(" -33.86 , 151.2 ", LocationServiceStatus.Running, -33.86f, 151.2f, 0f)]
    [InlineData("31,5", LocationServiceStatus.Running, 31f, 5f, 0f)] // two numbers, not a decimal comma
    [InlineData("91,0", LocationServiceStatus.Failed, 0f, 0f, 0f)]
    [InlineData("0,181", LocationServiceStatus.Failed, 0f, 0f, 0f)]
    [InlineData("somewhere", LocationServiceStatus.Failed, 0f, 0f, 0f)]
    [InlineData("1,2,3,4", LocationServiceStatus.Failed, 0f, 0f, 0f)]
    [InlineData("", LocationServiceStatus.Failed, 0f, 0f, 0f)]
    public void Started_ItRunsWithTheSettingsPosition_OrFails(string setting, LocationServiceStatus status, float lat, float lon, float alt)
    {
        _engine.Context.Settings.SetString(FixedLocationService.FixedPositionSetting, setting);
        // The half second shows that the timestamp keeps fractions: milliseconds / 1000.0 ends in
        // .5.
        var at = new DateTimeOffset(2026, 12, 23, 12, 0, 0, 500, TimeSpan.Zero);
        var location = new FixedLocationService(_engine.Context.Settings, new FixedTime(at));
        // The service counts as enabled as soon as the setting exists, even if its text turns out
        // to be unusable; that shows only after Start.
        Assert.True(location.IsEnabledByUser);

        location.Start();

        Assert.Equal(status, location.Status);
        // A failed start promises no position, so the zeros in those rows are only fillers.
        if (status == LocationServiceStatus.Running)
            Assert.Equal(new LocationInfo(lat, lon, alt, 0f, 0f, at.ToUnixTimeMilliseconds() / 1000.0), location.LastData);
        location.Stop();
        // Stop leads back to Stopped from Running and from Failed alike.
        Assert.Equal(LocationServiceStatus.Stopped, location.Status);
    }
}
