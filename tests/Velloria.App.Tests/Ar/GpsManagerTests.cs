/*
 * Checks the text the GPS component leaves in Address, and how often it starts and stops the
 * location service, by moving the engine's clock by hand. The constructor places the component in
 * a fresh engine; most tests then install a scripted service through Use, call GetGPS and move
 * time on with StepAfter. The service has to be in the engine context before GetGPS is called. The
 * last test installs none and steers the engine's own service through a setting.
 */
using Velloria.App.Ar;
using Velloria.App.Tests.Support;
using Velloria.Engine;
using Velloria.Engine.Location;

namespace Velloria.App.Tests.Ar;

public sealed class GpsManagerTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly GPSManager _gps;

    public GpsManagerTests()
    {
        var go = new GameObject("gps");
        _gps = go.AddComponent<GPSManager>();
        _engine.World.AddRoot(go);
        _engine.Host.Step();
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>A location service that follows a script: it initialises for a number of status reads, then settles.</summary>
    private sealed class ScriptedLocation(bool enabled, int initialisingReads, LocationServiceStatus settled) : ILocationService
    {
        /// <summary>
        /// Counts status reads made after Start; reads before it return Stopped and use up none of
        /// the script.
        /// </summary>
        private int _reads;

        public int Starts { get; private set; }

        public int Stops { get; private set; }

        public bool IsEnabledByUser => enabled;

        public LocationServiceStatus Status
        {
            get
            {
                if (Starts == 0) return LocationServiceStatus.Stopped;
                // The count goes up after the comparison, so with 2 initialising reads the first
                // and second give Initializing and the third the settled status; with 0 the first
                // read already settles.
                return _reads++ < initialisingReads ? LocationServiceStatus.Initializing : settled;
            }
        }

        public LocationInfo LastData => new(31.5f, 121.25f, 4.5f, 10f, 3.25f, 1766491200.5);

        /// <summary>What the component showed when it started the service.</summary>
        public string? AddressAtStart { get; private set; }

        public Func<string>? ReadAddress { get; set; }

        public void Start()
        {
            Starts++;
            // Kept at this moment because GetGPS may already have replaced the text with the final
            // one by the time it returns.
            AddressAtStart = ReadAddress?.Invoke();
        }

        public void Stop() => Stops++;
    }

    private ScriptedLocation Use(bool enabled, int initialisingReads, LocationServiceStatus settled)
    {
        var location = new ScriptedLocation(enabled, initialisingReads, settled) { ReadAddress = () => _gps.Address };
        _engine.Context.Location = location;
        return location;
    }

    [Fact]
    public void LocationServicesOff_SaysSoAtOnce_AndNeverStartsTheService()
    {
        var location = Use(enabled: false, 0, LocationServiceStatus.Running);
        _gps.GetGPS();
        Assert.Equal("位置服务不可用", _gps.Address);
        // Longer than the 20 s count-down, so a late start would show in the counts.
        _engine.Host.StepAfter(30);
        Assert.Equal((0, 0), (location.Starts, location.Stops));
    }

    [Fact]
    public void AServiceThatKeepsInitialising_CountsDownASecondApart_ThenTimesOut()
    {
        var location = Use(enabled: true, int.MaxValue, LocationServiceStatus.Running);
        _gps.GetGPS();

        // Twenty rounds of two half seconds: 20 is shown at once, 1 during the last second, and
        // the time-out text when that second is up.
        for (var budget = 20; budget >= 1; budget--)
        {
            Assert.Equal("Initializing>>>" + budget, _gps.Address);
            _engine.Host.StepAfter(0.5);
            Assert.Equal("Initializing>>>" + budget, _gps.Address); // not before the second is up
            _engine.Host.StepAfter(0.5);
        }

        Assert.Equal("服务初始化超时", _gps.Address);
        Assert.Equal((1, 0), (location.Starts, location.Stops)); // left running
    }

    [Theory]
    // status reads while initialising, the settled status, the text left in Address
    [InlineData(0, LocationServiceStatus.Failed, "无法确定设备位置")]
    [InlineData(3, LocationServiceStatus.Failed, "无法确定设备位置")]
    [InlineData(0, LocationServiceStatus.Running, "Location: rn纬度：31.5rn经度：121.25rn海拔：4.5rn水平精度：10rn垂直精度：3.25rn时间戳：1766491200.5")]
    [InlineData(2, LocationServiceStatus.Stopped, "Location: rn纬度：31.5rn经度：121.25rn海拔：4.5rn水平精度：10rn垂直精度：3.25rn时间戳：1766491200.5")]
    public void TheSettledService_GivesTheFailureText_OrTheReadingWithRnSeparators(int initialising, LocationServiceStatus settled, string expected)
    {
        var location = Use(enabled: true, initialising, settled);
        _gps.GetGPS();
        Assert.Equal("启动位置服务", location.AddressAtStart);
        // One status read falls due per second: with 3 initialising reads the fourth, after three
        // steps, settles.
        for (var i = 0; i < initialising; i++) _engine.Host.StepAfter(1);

        Assert.Equal(expected, _gps.Address);
        Assert.DoesNotContain('\n', _gps.Address);
        Assert.Equal(1, location.Starts);
        // A failed service is not stopped; one that settles as Stopped still has its data read and
        // gets one Stop call.
        Assert.Equal(settled == LocationServiceStatus.Failed ? 0 : 1, location.Stops);
    }

    [Theory]
    [InlineData(null, "位置服务不可用", LocationServiceStatus.Stopped)]
    [InlineData("31.5,121.25,4", "Location: rn纬度：31.5rn经度：121.25rn海拔：4rn水平精度：0rn垂直精度：0rn时间戳：", LocationServiceStatus.Stopped)]
    [InlineData("not a place", "无法确定设备位置", LocationServiceStatus.Failed)]
    public void OnTheDesktop_TheSettingDecides(string? position, string expectedStart, LocationServiceStatus after)
    {
        if (position is not null) _engine.Context.Settings.SetString(FixedLocationService.FixedPositionSetting, position);
        _gps.GetGPS();
        Assert.StartsWith(expectedStart, _gps.Address);
        Assert.Equal(after, _engine.Context.Location.Status);
    }
}
