using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using OpenCvSharp;
using Velloria.Engine.Ar;

namespace Velloria.Engine.OpenCv;

/// <summary>
/// Finds the printed card in a camera's pictures and follows it. A picture without a card in hand
/// is searched (<see cref="Detect"/>: ORB features matched against the card's, a RANSAC
/// homography, checks that the card's outline is plausible). A card found is then aligned: the card
/// picture is laid over the camera picture where the homography puts it, and the card's corners
/// are matched to the camera picture by optical flow, which pins them to a fraction of a pixel and
/// rejects a homography whose picture does not agree with what is there. From then on each picture
/// is aligned from the card's place in the one before; when the card moved too far for that, its
/// corners are first followed there by optical flow (checked by a RANSAC homography) and aligned from
/// where they went; when that fails too the card is searched anew. Aligning every picture pins the
/// same corners of the card each time, so the track neither drifts nor jumps. The pose comes from solvePnP (the planar IPPE solution) over the
/// followed corners and the card's printed size, smoothed by a <see cref="PoseSmoother"/>.
/// </summary>
public sealed partial class CardTracker : ICardTracker
{
    /// <summary>Fewest agreeing corners for the card to count as found.</summary>
    public int MinPoints = 12;

    /// <summary>The smoothing filters' cut-off for a card at rest, Hz.</summary>
    public const double SmoothingAtRest = 2.0;

    private readonly CardReference _reference;
    private readonly bool _ownsReference;
    private readonly double[,] _cameraMatrix;
    private readonly double[] _distortion;
    private readonly PoseSmoother _smoother = new(minCutoff: SmoothingAtRest, positionBeta: 0.3, rotationBeta: 100);
    private readonly Stopwatch _watch = new();
    private Mat _gray = new();
    private Mat _previous = new();
    private Mat? _frameView;
    private byte[]? _frameViewArray;
    private Point2f[] _card = [];
    private Point2f[] _points = [];
    private int _count;
    private bool _following;
    private bool _hasPose;
    private double[] _rvec = new double[3];
    private double[] _tvec = new double[3];

    /// <param name="reference">The card; the tracker owns it when <paramref name="ownsReference"/>.</param>
    public CardTracker(CardReference reference, CameraModel model, bool ownsReference = false)
    {
        _reference = reference;
        _ownsReference = ownsReference;
        Model = model;
        _cameraMatrix = CvMath.CameraMatrix(model);
        _distortion = CvMath.Distortion(model);
        _orb = ORB.Create(nFeatures: 1000, scaleFactor: 1.2f, nLevels: 8, edgeThreshold: 19, patchSize: 19, fastThreshold: 12);
        _matcher = new BFMatcher(NormTypes.Hamming);
    }

    public CameraModel Model { get; }

    /// <summary>The homography from the card's millimetres to the last picture's pixels, while the card is followed.</summary>
    public Mat? Homography => _following ? _homography : null;

    /// <summary>The pose solved for the last picture the card was found in, before smoothing.</summary>
    public CardPose LastRawPose { get; private set; }

    /// <summary>The grey picture last tracked (for tests and tools).</summary>
    public Mat Gray => _previous;

    public CardObservation Track(CameraFrame frame)
    {
        _watch.Restart();
        ToGray(frame);
        var searched = false;
        var found = false;
        if (_following)
        {
            // Where the card was a picture ago is near where it is now: align from there; after a
            // bigger jump, follow the corners by flow first and align from where they went.
            found = Align(_homography!) || (Follow() && Align(_homography!));
        }
        if (!found)
        {
            searched = true;
            found = Detect(_gray, out var h) && Align(h!);
            h?.Dispose();
        }
        _following = found;

        var observation = new CardObservation { Searched = searched };
        if (found && SolvePose(out var pose))
        {
            LastRawPose = pose;
            var smoothed = _smoother.Filter(pose, frame.Timestamp);
            observation.Found = true;
            observation.Pose = smoothed;
            observation.Inliers = _count;
            observation.TopLeft = CvMath.Project(Model, smoothed, Corner(0));
            observation.TopRight = CvMath.Project(Model, smoothed, Corner(1));
            observation.BottomRight = CvMath.Project(Model, smoothed, Corner(2));
            observation.BottomLeft = CvMath.Project(Model, smoothed, Corner(3));
        }
        else
        {
            _following = false;
            _hasPose = false;
            _smoother.Reset();
        }
        (_previous, _gray) = (_gray, _previous);
        observation.Milliseconds = _watch.Elapsed.TotalMilliseconds;
        return observation;
    }

    public void Reset()
    {
        _following = false;
        _hasPose = false;
        _smoother.Reset();
    }

    private static Vector2 Corner(int i)
    {
        var w = (float)(PrintedCard.WidthMillimetres / 2);
        var h = (float)(PrintedCard.HeightMillimetres / 2);
        return i switch { 0 => new(-w, -h), 1 => new(w, -h), 2 => new(w, h), _ => new(-w, h) };
    }

    private void ToGray(CameraFrame frame)
    {
        // The frame's pixels are pinned, so one view over them serves as long as the buffer does.
        if (_frameView is null || !ReferenceEquals(_frameViewArray, frame.Rgba) || _frameView.Cols != frame.Width || _frameView.Rows != frame.Height)
        {
            _frameView?.Dispose();
            _frameView = Mat.FromPixelData(frame.Height, frame.Width, MatType.CV_8UC4, Marshal.UnsafeAddrOfPinnedArrayElement(frame.Rgba, 0));
            _frameViewArray = frame.Rgba;
        }
        Cv2.CvtColor(_frameView, _gray, ColorConversionCodes.RGBA2GRAY);
    }

    private bool SolvePose(out CardPose pose)
    {
        pose = default;
        if (_count < 4) return false;
        var objectPoints = new Point3f[_count];
        var imagePoints = new Point2f[_count];
        for (var i = 0; i < _count; i++)
        {
            objectPoints[i] = new Point3f(_card[i].X, _card[i].Y, 0);
            imagePoints[i] = _points[i];
        }
        // A card just found is solved from scratch (IPPE, made for planes); one being followed is
        // refined from its last pose, which keeps it on the same of the two poses a plane seen from
        // afar can be mistaken for.
        var followed = _hasPose;
        Cv2.SolvePnP(objectPoints, imagePoints, _cameraMatrix, _distortion, ref _rvec, ref _tvec, followed,
            followed ? SolvePnPMethod.Iterative : SolvePnPMethod.IPPE);
        // The card lies in front of the camera, printed side towards it.
        if (!double.IsFinite(_tvec[2]) || _tvec[2] <= 0)
        {
            _hasPose = false;
            return false;
        }
        pose = CvMath.PoseOf(_rvec, _tvec);
        _hasPose = true;
        return true;
    }

    public void Dispose()
    {
        _gray.Dispose();
        _previous.Dispose();
        _frameView?.Dispose();
        _warped.Dispose();
        _mask.Dispose();
        _homography?.Dispose();
        _orb.Dispose();
        _matcher.Dispose();
        if (_ownsReference) _reference.Dispose();
    }
}
