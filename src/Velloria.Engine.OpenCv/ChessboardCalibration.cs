using OpenCvSharp;
using Velloria.Engine.Ar;

namespace Velloria.Engine.OpenCv;

/// <summary>
/// Calibrates a camera from pictures of a printed chessboard: the inner corners are found in each
/// picture (to a fraction of a pixel), and the camera model that best explains them all is solved
/// for (OpenCV's calibrateCamera: focal lengths, principal point, k1, k2, p1, p2, k3). A few views
/// from different sides and distances are needed; pictures where the board is not found are passed over.
/// </summary>
public sealed class ChessboardCalibration
{
    /// <summary>Fewest views with the board found that a calibration is made from.</summary>
    public const int MinViews = 5;

    private readonly List<Point3f[]> _board = [];
    private readonly List<Point2f[]> _corners = [];
    private readonly Point3f[] _layout;

    /// <param name="innerCorners">Inner corners across and down (a board of 10 × 7 squares has 9 × 6).</param>
    /// <param name="squareMillimetres">The side of one printed square.</param>
    public ChessboardCalibration(Size innerCorners, double squareMillimetres)
    {
        InnerCorners = innerCorners;
        _layout = new Point3f[innerCorners.Width * innerCorners.Height];
        for (var r = 0; r < innerCorners.Height; r++)
            for (var c = 0; c < innerCorners.Width; c++)
                _layout[r * innerCorners.Width + c] = new Point3f((float)(c * squareMillimetres), (float)(r * squareMillimetres), 0);
    }

    public Size InnerCorners { get; }

    /// <summary>The size of the pictures seen so far.</summary>
    public Size PictureSize { get; private set; }

    /// <summary>Views with the board found.</summary>
    public int Views => _corners.Count;

    /// <summary>Looks for the board in <paramref name="picture"/> (BGR or grey); true when its corners were found and kept.</summary>
    public bool Add(Mat picture)
    {
        using var gray = new Mat();
        if (picture.Channels() == 1) picture.CopyTo(gray);
        else Cv2.CvtColor(picture, gray, ColorConversionCodes.BGR2GRAY);
        if (PictureSize.Width != 0 && gray.Size() != PictureSize) return false;
        if (!Cv2.FindChessboardCorners(gray, InnerCorners, out var corners, ChessboardFlags.AdaptiveThresh | ChessboardFlags.NormalizeImage)) return false;
        Cv2.CornerSubPix(gray, corners, new Size(11, 11), new Size(-1, -1), new TermCriteria(CriteriaTypes.Eps | CriteriaTypes.Count, 30, 0.01));
        PictureSize = gray.Size();
        _board.Add(_layout);
        _corners.Add(corners);
        return true;
    }

    /// <summary>The camera model the views give, and the root mean square of its reprojection error (pixels); null with too few views.</summary>
    public (CameraModel Model, double Rms)? Solve()
    {
        if (Views < MinViews) return null;
        var k = new double[3, 3];
        var d = new double[5];
        var rms = Cv2.CalibrateCamera(_board, _corners, PictureSize, k, d, out _, out _, CalibrationFlags.None,
            new TermCriteria(CriteriaTypes.Eps | CriteriaTypes.Count, 100, 1e-9));
        var model = new CameraModel(PictureSize.Width, PictureSize.Height, k[0, 0], k[1, 1], k[0, 2], k[1, 2], d[0], d[1], d[2], d[3], d[4]);
        return (model, rms);
    }

    /// <summary>
    /// Feeds the calibration from <paramref name="source"/>: every picture of a folder or video once,
    /// or from a camera until <paramref name="wanted"/> views were taken (one at most every
    /// <paramref name="spacing"/>, so the board can be moved between them) or <paramref name="limit"/> has passed.
    /// <paramref name="progress"/> hears of each view taken.
    /// </summary>
    public void Feed(CameraChoice source, int wanted, TimeSpan spacing, TimeSpan limit, Action<string>? progress = null)
    {
        switch (source.Kind)
        {
            case CameraSourceKind.Pictures:
                foreach (var file in Directory.EnumerateFiles(source.Path).Order(StringComparer.Ordinal))
                {
                    using var picture = Cv2.ImRead(file, ImreadModes.Color);
                    if (!picture.Empty() && Add(picture)) progress?.Invoke("board found in " + Path.GetFileName(file));
                }
                return;
            case CameraSourceKind.Video or CameraSourceKind.Device:
            {
                using var capture = source.Kind == CameraSourceKind.Device ? new VideoCapture(source.Index) : new VideoCapture(source.Path);
                if (!capture.IsOpened()) throw new IOException(source.Describe() + " could not be opened");
                using var picture = new Mat();
                var clock = System.Diagnostics.Stopwatch.StartNew();
                var last = TimeSpan.MinValue;
                var n = 0;
                while (Views < wanted && clock.Elapsed < limit && capture.Read(picture) && !picture.Empty())
                {
                    n++;
                    // A camera's views are spaced in time; a video's by its frames (a second apart at 30 a second).
                    var now = source.Kind == CameraSourceKind.Device ? clock.Elapsed : TimeSpan.FromSeconds(n / 30.0);
                    if (now - last < spacing) continue;
                    if (!Add(picture)) continue;
                    last = now;
                    progress?.Invoke($"view {Views} of {wanted}");
                }
                return;
            }
            default:
                throw new ArgumentException("No camera was chosen", nameof(source));
        }
    }
}
