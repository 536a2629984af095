namespace Velloria.Engine.Location;

/// <summary>One position reading: degrees, metres, and the time of the reading in seconds since 1970-01-01 UTC.</summary>
public readonly record struct LocationInfo(
    float Latitude,
    float Longitude,
    float Altitude,
    float HorizontalAccuracy,
    float VerticalAccuracy,
    double Timestamp);
