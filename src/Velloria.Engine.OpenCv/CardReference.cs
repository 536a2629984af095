using OpenCvSharp;
using Velloria.Engine.Ar;

namespace Velloria.Engine.OpenCv;

/// <summary>
/// What the tracker knows of the printed card, prepared once from its picture: the picture in grey
/// at falling sizes (to lay over a camera picture at about the card's size there), the ORB features
/// of views of it at several sizes and slants (a card seen from the side looks squeezed, and ORB
/// does not see through that by itself), each feature's place on the card in millimetres, and the
/// corners worth following from picture to picture.
/// </summary>
public sealed class CardReference : IDisposable
{
    /// <summary>Side of the largest grey level, pixels.</summary>
    public const int BaseSize = 1024;

    // The views the features are taken from: the card's longer side in pixels, how far it is
    // slanted away (degrees) and in which direction (degrees).
    private static readonly (int Size, double Tilt, double Towards)[] Views =
    [
        (720, 0, 0), (420, 0, 0), (240, 0, 0), (150, 0, 0),
        (420, 50, 0), (420, 50, 45), (420, 50, 90), (420, 50, 135),
        (260, 60, 0), (260, 60, 60), (260, 60, 120),
    ];

    private readonly Mat[] _levels;

    private CardReference(Mat gray)
    {
        var levels = new List<Mat>();
        var baseLevel = new Mat();
        var scale = BaseSize / (double)Math.Max(gray.Cols, gray.Rows);
        Cv2.Resize(gray, baseLevel, new Size(0, 0), scale, scale, scale < 1 ? InterpolationFlags.Area : InterpolationFlags.Cubic);
        levels.Add(baseLevel);
        for (var side = baseLevel.Cols; side > 80; side = (side + 1) / 2)
        {
            var next = new Mat();
            Cv2.PyrDown(levels[^1], next);
            levels.Add(next);
        }
        _levels = levels.ToArray();
        (Descriptors, FeaturePoints) = Features(baseLevel);
        TrackPoints = Corners(_levels[1]);
    }

    /// <summary>The card's picture in grey, level 0 <see cref="BaseSize"/> across, each next level half the last.</summary>
    public IReadOnlyList<Mat> Levels => _levels;

    /// <summary>The ORB descriptors of the card's features, one a row.</summary>
    public Mat Descriptors { get; }

    /// <summary>Where each descriptor's feature is on the card, millimetres.</summary>
    public Point2f[] FeaturePoints { get; }

    /// <summary>The corners of the picture worth following in a camera's pictures, millimetres.</summary>
    public Point2f[] TrackPoints { get; }

    /// <summary>Picture pixels per millimetre of the card at <paramref name="level"/>.</summary>
    public double PixelsPerMillimetre(int level) => _levels[level].Cols / PrintedCard.WidthMillimetres;

    /// <summary>The reference of the card picture in the file at <paramref name="path"/> (any format OpenCV reads).</summary>
    public static CardReference Load(string path)
    {
        using var gray = Cv2.ImRead(path, ImreadModes.Grayscale);
        if (gray.Empty()) throw new IOException("The card picture " + path + " could not be read");
        return new CardReference(gray);
    }

    /// <summary>The reference of a card picture in memory (grey, or BGR).</summary>
    public static CardReference FromPicture(Mat picture)
    {
        if (picture.Channels() == 1) return new CardReference(picture);
        using var gray = new Mat();
        Cv2.CvtColor(picture, gray, picture.Channels() == 4 ? ColorConversionCodes.BGRA2GRAY : ColorConversionCodes.BGR2GRAY);
        return new CardReference(gray);
    }

    /// <summary>The card's point in millimetres for a pixel of a picture <paramref name="pixelsPerMillimetre"/> across.</summary>
    public static Point2f ToCard(Point2f pixel, double pixelsPerMillimetre) => new(
        (float)((pixel.X + 0.5) / pixelsPerMillimetre - PrintedCard.WidthMillimetres / 2),
        (float)((pixel.Y + 0.5) / pixelsPerMillimetre - PrintedCard.HeightMillimetres / 2));

    /// <summary>
    /// The 3 × 3 matrix that takes a pixel of the picture at <paramref name="level"/> to the card's millimetres.
    /// </summary>
    public Mat PixelToCard(int level)
    {
        var s = 1 / PixelsPerMillimetre(level);
        return Mat.FromArray(new double[,]
        {
            { s, 0, 0.5 * s - PrintedCard.WidthMillimetres / 2 },
            { 0, s, 0.5 * s - PrintedCard.HeightMillimetres / 2 },
            { 0, 0, 1 },
        });
    }

    private static (Mat, Point2f[]) Features(Mat baseLevel)
    {
        using var orb = ORB.Create(nFeatures: 300, scaleFactor: 1.25f, nLevels: 4, edgeThreshold: 19, patchSize: 19, fastThreshold: 14);
        var descriptors = new Mat();
        var points = new List<Point2f>();
        var w = PrintedCard.WidthMillimetres;
        var h = PrintedCard.HeightMillimetres;
        foreach (var (size, tilt, towards) in Views)
        {
            // Card millimetres (centred) to view pixels: scale, then squeeze by cos(tilt) across the
            // direction the card leans, then centre in a picture that holds it all.
            var pixelsPerMm = size / Math.Max(w, h);
            var a = towards * Math.PI / 180;
            var squeeze = Math.Cos(tilt * Math.PI / 180);
            var (c, s) = (Math.Cos(a), Math.Sin(a));
            // R(a)ᵀ · diag(1, squeeze) · R(a), times the scale.
            var m00 = pixelsPerMm * (c * c + squeeze * s * s);
            var m01 = pixelsPerMm * (c * s - squeeze * c * s);
            var m11 = pixelsPerMm * (s * s + squeeze * c * c);
            var halfW = (Math.Abs(m00) * w + Math.Abs(m01) * h) / 2;
            var halfH = (Math.Abs(m01) * w + Math.Abs(m11) * h) / 2;
            var viewSize = new Size((int)Math.Ceiling(halfW * 2) + 8, (int)Math.Ceiling(halfH * 2) + 8);
            // From base-level pixels: card mm = (p + 0.5) / ppm0 − w/2.
            var ppm0 = baseLevel.Cols / w;
            double[,] fromBase =
            {
                { m00 / ppm0, m01 / ppm0, m00 * (0.5 / ppm0 - w / 2) + m01 * (0.5 / ppm0 - h / 2) + viewSize.Width / 2.0 },
                { m01 / ppm0, m11 / ppm0, m01 * (0.5 / ppm0 - w / 2) + m11 * (0.5 / ppm0 - h / 2) + viewSize.Height / 2.0 },
            };
            using var warp = Mat.FromArray(fromBase);
            using var smoothed = new Mat();
            // Blur before shrinking, as a lens would, so the view does not alias.
            var sigma = 0.5 * ppm0 / (pixelsPerMm * squeeze);
            Cv2.GaussianBlur(baseLevel, smoothed, new Size(0, 0), Math.Max(0.1, sigma));
            using var view = new Mat();
            Cv2.WarpAffine(smoothed, view, warp, viewSize, InterpolationFlags.Linear, BorderTypes.Constant, new Scalar(255));
            using var viewDescriptors = new Mat();
            orb.DetectAndCompute(view, null, out var keypoints, viewDescriptors);
            if (keypoints.Length == 0) continue;
            using var back = new Mat();
            Cv2.InvertAffineTransform(warp, back);
            var inv = new double[2, 3];
            for (var r = 0; r < 2; r++)
                for (var k = 0; k < 3; k++)
                    inv[r, k] = back.At<double>(r, k);
            foreach (var kp in keypoints)
            {
                // View pixel → base pixel → card millimetres.
                var bx = inv[0, 0] * kp.Pt.X + inv[0, 1] * kp.Pt.Y + inv[0, 2];
                var by = inv[1, 0] * kp.Pt.X + inv[1, 1] * kp.Pt.Y + inv[1, 2];
                points.Add(new Point2f((float)((bx + 0.5) / ppm0 - w / 2), (float)((by + 0.5) / ppm0 - h / 2)));
            }
            descriptors.PushBack(viewDescriptors);
        }
        return (descriptors, points.ToArray());
    }

    private static Point2f[] Corners(Mat level)
    {
        var corners = Cv2.GoodFeaturesToTrack(level, maxCorners: 300, qualityLevel: 0.01, minDistance: level.Cols / 40.0, mask: null!, blockSize: 5, useHarrisDetector: false, k: 0.04);
        var ppm = level.Cols / PrintedCard.WidthMillimetres;
        var points = new Point2f[corners.Length];
        for (var i = 0; i < corners.Length; i++) points[i] = ToCard(corners[i], ppm);
        return points;
    }

    public void Dispose()
    {
        foreach (var level in _levels) level.Dispose();
        Descriptors.Dispose();
    }
}
