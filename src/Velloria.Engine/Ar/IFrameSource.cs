namespace Velloria.Engine.Ar;

/// <summary>
/// Where a camera feed's pictures come from: a camera, a video or a folder of pictures. Used by
/// the feed's own thread only: opening and reading may wait (for the device, the disk, or the
/// source's frame rate), which is why no main thread calls them.
/// </summary>
public interface IFrameSource : IDisposable
{
    /// <summary>What is filmed, in words.</summary>
    string Description { get; }

    /// <summary>Opens the source; false and the reason in words when it cannot be.</summary>
    bool Open(out string? failure);

    /// <summary>
    /// Waits for the next picture and writes it into <paramref name="frame"/> (its pixels, size and
    /// <see cref="CameraFrame.Timestamp"/>); false when no picture can be had (the reason in
    /// <paramref name="failure"/>), or when <paramref name="stop"/> was signalled (no reason).
    /// </summary>
    bool Read(CameraFrame frame, CancellationToken stop, out string? failure);
}
