namespace Velloria.Engine.Ar;

/// <summary>
/// A camera feed on a thread of its own: it opens the frame source, reads picture after picture
/// into the grabbing side of a <see cref="FrameExchange"/>, has the tracker look at each, and
/// publishes it; the main thread takes the newest with <see cref="TryTakeFrame"/>, never waiting.
/// The tracker is made for the first picture's size (a calibration is scaled to it; without one
/// the default model is used), on the feed's thread, since preparing it takes a moment. Disposing
/// stops the thread without waiting for it; the thread closes the source as it ends.
/// </summary>
public sealed class CameraFeed : ICameraFeed
{
    private readonly IFrameSource _source;
    private readonly Func<CameraModel, ICardTracker> _trackerFor;
    private readonly CameraModel? _calibration;
    private readonly FrameExchange _exchange = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly ManualResetEventSlim _ended = new();
    private volatile CameraFeedState _state = CameraFeedState.Opening;
    private volatile string? _failure;
    private volatile CameraModel? _model;
    private Thread? _thread;

    /// <param name="source">The pictures; the feed owns it from here on.</param>
    /// <param name="trackerFor">Makes the tracker for the pictures' camera model (on the feed's thread); the feed owns it.</param>
    /// <param name="calibration">The camera's calibrated model, or null for the default.</param>
    public CameraFeed(IFrameSource source, Func<CameraModel, ICardTracker> trackerFor, CameraModel? calibration = null)
    {
        _source = source;
        _trackerFor = trackerFor;
        _calibration = calibration;
    }

    public string Description => _source.Description;

    public CameraFeedState State => _state;

    public string? Failure => _failure;

    public CameraModel? Model => _model;

    /// <summary>Pictures read so far.</summary>
    public long FramesRead { get; private set; }

    private CameraFeed? _after;

    /// <summary>A feed to wait for before opening (on this feed's thread): the one that held the same camera before.</summary>
    public CameraFeed? After
    {
        get => _after;
        init => _after = value;
    }

    public void Start()
    {
        if (_thread is not null) return;
        _thread = new Thread(Run) { IsBackground = true, Name = "Camera: " + _source.Description };
        _thread.Start();
    }

    public bool TryTakeFrame(out CameraFrame frame) => _exchange.TryTake(out frame);

    /// <summary>Waits until the feed's thread has ended (for tests and tools; never on the main thread).</summary>
    public bool WaitForEnd(TimeSpan timeout) => _thread is null || _ended.Wait(timeout);

    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        if (_thread is null)
        {
            _source.Dispose();
            _state = CameraFeedState.Stopped;
            _ended.Set();
        }
    }

    private void Run()
    {
        ICardTracker? tracker = null;
        try
        {
            _after?.WaitForEnd(TimeSpan.FromSeconds(3));
            // Let go of it, so that feeds opened one after another do not keep each other alive.
            _after = null;
            if (_stop.IsCancellationRequested) return;
            if (!_source.Open(out var failure))
            {
                Fail(failure ?? _source.Description + " could not be opened");
                return;
            }
            while (!_stop.IsCancellationRequested)
            {
                var frame = _exchange.Back;
                if (!_source.Read(frame, _stop.Token, out failure))
                {
                    if (!_stop.IsCancellationRequested) Fail(failure ?? _source.Description + " gave no picture");
                    return;
                }
                if (tracker is null || tracker.Model.Width != frame.Width || tracker.Model.Height != frame.Height)
                {
                    tracker?.Dispose();
                    var model = _calibration?.ScaledTo(frame.Width, frame.Height) ?? CameraModel.FromFieldOfView(frame.Width, frame.Height);
                    tracker = _trackerFor(model);
                    _model = model;
                }
                frame.Observation = tracker.Track(frame);
                frame.Sequence = ++FramesRead;
                _exchange.Publish();
                if (_state == CameraFeedState.Opening) _state = CameraFeedState.Running;
            }
        }
        catch (Exception e)
        {
            Fail(_source.Description + " failed: " + e.Message);
        }
        finally
        {
            tracker?.Dispose();
            _source.Dispose();
            if (_state is CameraFeedState.Opening or CameraFeedState.Running) _state = CameraFeedState.Stopped;
            _ended.Set();
        }
    }

    private void Fail(string reason)
    {
        _failure = reason;
        _state = CameraFeedState.Failed;
    }
}
