using System.Diagnostics;
using OpenCvSharp;
using Velloria.Engine.Ar;

namespace Velloria.Engine.OpenCv;

/// <summary>
/// Pictures from a camera of the machine (by index) or from a video file, through OpenCV's video
/// capture. A camera is asked for 640 × 480 and gives pictures at its own pace; a video is played at
/// its frame rate, from the start again when it ends.
/// </summary>
public sealed class VideoFrameSource : IFrameSource
{
    /// <summary>The picture size asked of a camera (it may give another).</summary>
    public const int PreferredWidth = 640;

    public const int PreferredHeight = 480;

    private readonly CameraChoice _choice;
    private readonly Mat _bgr = new();
    private readonly FrameWriter _writer = new();
    private readonly Stopwatch _clock = new();
    private VideoCapture? _capture;
    private FramePacer? _pacer;

    public VideoFrameSource(CameraChoice choice)
    {
        if (choice.Kind is not (CameraSourceKind.Device or CameraSourceKind.Video))
            throw new ArgumentException("A video source films with a camera or a video file", nameof(choice));
        _choice = choice;
    }

    public string Description => _choice.Describe();

    public bool Open(out string? failure)
    {
        failure = null;
        if (_choice.Kind == CameraSourceKind.Video && !File.Exists(_choice.Path))
        {
            failure = "there is no video " + _choice.Path;
            return false;
        }
        _capture = new VideoCapture();
        var opened = _choice.Kind == CameraSourceKind.Device ? _capture.Open(_choice.Index) : _capture.Open(_choice.Path);
        if (!opened || !_capture.IsOpened())
        {
            failure = Description + " could not be opened";
            return false;
        }
        if (_choice.Kind == CameraSourceKind.Device)
        {
            _capture.Set(VideoCaptureProperties.FrameWidth, PreferredWidth);
            _capture.Set(VideoCaptureProperties.FrameHeight, PreferredHeight);
        }
        else
        {
            var fps = _capture.Fps;
            _pacer = new FramePacer(fps is > 1 and < 240 ? fps : 30);
        }
        _clock.Start();
        return true;
    }

    public bool Read(CameraFrame frame, CancellationToken stop, out string? failure)
    {
        failure = null;
        if (_capture is null) throw new InvalidOperationException("The source is not open");
        if (_pacer is not null && !_pacer.WaitNext(stop)) return false;
        if (!_capture.Read(_bgr) || _bgr.Empty())
        {
            // A video plays again from its start; a camera that gives nothing has stopped.
            if (_choice.Kind == CameraSourceKind.Video && _capture.Set(VideoCaptureProperties.PosFrames, 0) && _capture.Read(_bgr) && !_bgr.Empty()) { }
            else
            {
                failure = Description + " stopped giving pictures";
                return false;
            }
        }
        _writer.Write(_bgr, frame);
        frame.Timestamp = _clock.Elapsed.TotalSeconds;
        return !stop.IsCancellationRequested;
    }

    public void Dispose()
    {
        _capture?.Release();
        _capture?.Dispose();
        _bgr.Dispose();
        _writer.Dispose();
    }
}
