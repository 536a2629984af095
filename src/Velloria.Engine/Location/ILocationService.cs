namespace Velloria.Engine.Location;

/// <summary>
/// The device's location service: the user's switch for it, start and stop, its status, and the last
/// reading. A service starts in <see cref="LocationServiceStatus.Stopped"/>; after <see cref="Start"/> it may
/// report <see cref="LocationServiceStatus.Initializing"/> for a while before it runs or fails. All members
/// are called on the main thread and return at once.
/// </summary>
public interface ILocationService
{
    /// <summary>The user has let the app use the location service.</summary>
    bool IsEnabledByUser { get; }

    LocationServiceStatus Status { get; }

    /// <summary>The last reading; meaningful while the status is <see cref="LocationServiceStatus.Running"/>.</summary>
    LocationInfo LastData { get; }

    void Start();

    void Stop();
}
