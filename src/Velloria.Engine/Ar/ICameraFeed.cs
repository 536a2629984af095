namespace Velloria.Engine.Ar;

/// <summary>
/// A camera's pictures with the card tracked in them, made on a thread of the feed's own and taken
/// by the main thread without waiting. The owner disposes it, which stops that thread.
/// </summary>
public interface ICameraFeed : IDisposable
{
    /// <summary>What is filmed, in words ("camera 0", "video clip.mp4", "pictures in frames/").</summary>
    string Description { get; }

    CameraFeedState State { get; }

    /// <summary>Why the feed failed, in words; null while it has not.</summary>
    string? Failure { get; }

    /// <summary>The camera model the pictures are tracked with, once the first picture has come; null before.</summary>
    CameraModel? Model { get; }

    /// <summary>Opens the source and starts grabbing, on the feed's thread; returns at once.</summary>
    void Start();

    /// <summary>
    /// The newest picture since the last call: true and that frame when one came, otherwise false
    /// and the frame taken last. Never waits. The frame stays valid until the next call.
    /// </summary>
    bool TryTakeFrame(out CameraFrame frame);
}
