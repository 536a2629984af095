using OpenCvSharp;
using Velloria.Engine.Ar;

namespace Velloria.Engine.OpenCv;

/// <summary>
/// A folder of still pictures (PNG, JPEG, BMP) played as a camera's frames: in the order of their
/// names, at <see cref="FramesPerSecond"/>, from the first again after the last.
/// </summary>
public sealed class PictureFolderSource : IFrameSource
{
    /// <summary>The rate the pictures are played at, unless told otherwise.</summary>
    public const double DefaultFramesPerSecond = 30;

    private static readonly string[] Extensions = [".png", ".jpg", ".jpeg", ".bmp"];

    private readonly string _folder;
    private readonly CameraChoice _choice;
    private readonly FrameWriter _writer = new();
    private readonly FramePacer _pacer;
    private string[] _files = [];
    private int _next;

    public PictureFolderSource(CameraChoice choice, double framesPerSecond = DefaultFramesPerSecond)
    {
        if (choice.Kind != CameraSourceKind.Pictures) throw new ArgumentException("A picture source plays a folder", nameof(choice));
        _choice = choice;
        _folder = choice.Path;
        FramesPerSecond = framesPerSecond;
        _pacer = new FramePacer(framesPerSecond);
    }

    public double FramesPerSecond { get; }

    public string Description => _choice.Describe();

    /// <summary>The pictures played, in order.</summary>
    public IReadOnlyList<string> Files => _files;

    public bool Open(out string? failure)
    {
        failure = null;
        if (!Directory.Exists(_folder))
        {
            failure = "there is no folder " + _folder;
            return false;
        }
        _files = Directory.EnumerateFiles(_folder)
            .Where(f => Extensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
            .OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal)
            .ToArray();
        if (_files.Length > 0) return true;
        failure = "there are no pictures in " + _folder;
        return false;
    }

    public bool Read(CameraFrame frame, CancellationToken stop, out string? failure)
    {
        failure = null;
        if (!_pacer.WaitNext(stop)) return false;
        // A picture that cannot be read is passed over; a folder of none that can be fails.
        for (var tries = 0; tries < _files.Length; tries++)
        {
            var file = _files[_next];
            _next = (_next + 1) % _files.Length;
            using var picture = Cv2.ImRead(file, ImreadModes.Color);
            if (picture.Empty()) continue;
            _writer.Write(picture, frame);
            frame.Timestamp = _pacer.Now;
            return true;
        }
        failure = "no picture in " + _folder + " could be read";
        return false;
    }

    public void Dispose() => _writer.Dispose();
}
