namespace Velloria.Engine.Platform;

/// <summary>
/// The system's notification service, as the host supplies it (none where the platform has none: the app
/// then shows its own banner). Showing runs off the frame loop; a click on a shown notification is
/// reported through <see cref="Activated"/> with its key, on whatever thread the service answers on,
/// so the receiver hands it to the main thread itself.
/// </summary>
public interface IDesktopNotifier : IAsyncDisposable
{
    /// <summary>The service's name, for the log.</summary>
    string Name { get; }

    /// <summary>Shows <paramref name="notice"/>; false when the service is not there or refused it.</summary>
    Task<bool> ShowAsync(DesktopNotice notice, CancellationToken cancellationToken);

    /// <summary>Raised with a notice's key when the person clicks it (or its default action).</summary>
    event Action<string>? Activated;
}
