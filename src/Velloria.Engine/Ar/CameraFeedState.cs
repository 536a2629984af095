namespace Velloria.Engine.Ar;

/// <summary>Where a camera feed is in its life.</summary>
public enum CameraFeedState
{
    /// <summary>The camera, video or folder is being opened (on the feed's own thread).</summary>
    Opening,

    /// <summary>Pictures are coming.</summary>
    Running,

    /// <summary>It could not be opened, or stopped giving pictures; <see cref="ICameraFeed.Failure"/> says why.</summary>
    Failed,

    /// <summary>Stopped by its owner.</summary>
    Stopped,
}
