using System.Globalization;
using Velloria.Engine.Platform;

namespace Velloria.Engine.Location;

/// <summary>
/// The desktop's location service: a desktop has no position of its own, so the service is off unless
/// the setting <see cref="FixedPositionSetting"/> gives one as "latitude,longitude" or
/// "latitude,longitude,altitude" (degrees and metres, with a decimal point). Started, it runs at once
/// with that position, exact, stamped with the time of the start; a malformed setting makes it fail.
/// </summary>
public sealed class FixedLocationService : ILocationService
{
    public const string FixedPositionSetting = "location.fixedPosition";

    private readonly SettingsStore _settings;
    private readonly TimeProvider _time;

    public FixedLocationService(SettingsStore settings, TimeProvider time)
    {
        _settings = settings;
        _time = time;
    }

    public bool IsEnabledByUser => _settings.HasKey(FixedPositionSetting);

    public LocationServiceStatus Status { get; private set; } = LocationServiceStatus.Stopped;

    public LocationInfo LastData { get; private set; }

    public void Start()
    {
        if (!TryParse(_settings.GetString(FixedPositionSetting), out var lat, out var lon, out var alt))
        {
            Status = LocationServiceStatus.Failed;
            return;
        }
        LastData = new LocationInfo(lat, lon, alt, 0f, 0f, _time.GetUtcNow().ToUnixTimeMilliseconds() / 1000.0);
        Status = LocationServiceStatus.Running;
    }

    public void Stop() => Status = LocationServiceStatus.Stopped;

    /// <summary>Reads "latitude,longitude[,altitude]" with latitude within ±90 and longitude within ±180.</summary>
    public static bool TryParse(string text, out float latitude, out float longitude, out float altitude)
    {
        latitude = longitude = altitude = 0f;
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length is < 2 or > 3) return false;
        const NumberStyles style = NumberStyles.Float;
        var c = CultureInfo.InvariantCulture;
        if (!float.TryParse(parts[0], style, c, out latitude) || !float.TryParse(parts[1], style, c, out longitude)) return false;
        if (parts.Length == 3 && !float.TryParse(parts[2], style, c, out altitude)) return false;
        return Math.Abs(latitude) <= 90f && Math.Abs(longitude) <= 180f && float.IsFinite(altitude);
    }
}
