namespace Velloria.Engine.Location;

/// <summary>Where a location service stands. The names are shown to users while a reading waits.</summary>
public enum LocationServiceStatus
{
    Stopped,
    Initializing,
    Running,
    Failed,
}
