using Velloria.Engine.Ar;

namespace Velloria.Engine.OpenCv;

/// <summary>
/// The desktop's cameras, through OpenCV: a camera of the machine, a video or a folder of pictures,
/// each tracked by a <see cref="CardTracker"/>. The card's reference is prepared once, by the first
/// feed's thread, and shared by every feed after it. A calibration is the camera devices' own: a
/// video or folder of pictures is tracked with the default model. A feed of a camera waits for the
/// one before it to let go of the device.
/// </summary>
public sealed class OpenCvCameraProvider : ICameraProvider
{
    private readonly Lazy<CardReference> _reference;
    private WeakReference<CameraFeed>? _last;

    /// <param name="cardPicture">The card's picture file (the built-in resource's PNG).</param>
    public OpenCvCameraProvider(string cardPicture)
    {
        _reference = new Lazy<CardReference>(() => CardReference.Load(cardPicture), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>Pictures a second at which folders of pictures are played.</summary>
    public double PictureFramesPerSecond { get; init; } = PictureFolderSource.DefaultFramesPerSecond;

    public ICameraFeed Open(CameraChoice choice, CameraModel? calibration)
    {
        IFrameSource source = choice.Kind switch
        {
            CameraSourceKind.Pictures => new PictureFolderSource(choice, PictureFramesPerSecond),
            CameraSourceKind.Device or CameraSourceKind.Video => new VideoFrameSource(choice),
            _ => throw new ArgumentException("No camera was chosen", nameof(choice)),
        };
        var model = choice.Kind == CameraSourceKind.Device ? calibration : null;
        CameraFeed? before = null;
        _last?.TryGetTarget(out before);
        var feed = new CameraFeed(source, m => new CardTracker(_reference.Value, m), model) { After = before };
        _last = new WeakReference<CameraFeed>(feed);
        return feed;
    }
}
