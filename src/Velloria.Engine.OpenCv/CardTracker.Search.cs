using OpenCvSharp;

namespace Velloria.Engine.OpenCv;

/// <summary>Searching a picture for the card from scratch: features, matches, a homography and its checks.</summary>
public sealed partial class CardTracker
{
    /// <summary>Fewest matches that must agree on the homography of a card found by its features.</summary>
    public int MinFeatureInliers = 15;

    /// <summary>Nearest-to-second-nearest distance ratio a feature match must beat.</summary>
    public float MatchRatio = 0.8f;

    /// <summary>Smallest area of a card found, square pixels (smaller is too far to pose).</summary>
    public double MinArea = 1500;

    private readonly ORB _orb;
    private readonly BFMatcher _matcher;
    private readonly Mat _descriptors = new();

    /// <summary>
    /// Searches <paramref name="gray"/> for the card: the homography from the card's millimetres to
    /// the picture's pixels when enough features agree on a plausible card outline.
    /// </summary>
    public bool Detect(Mat gray, out Mat? homography)
    {
        homography = null;
        _orb.DetectAndCompute(gray, null, out var keypoints, _descriptors);
        if (keypoints.Length < MinFeatureInliers || _descriptors.Empty()) return Failed("few features (" + keypoints.Length + ")");
        var matches = _matcher.KnnMatch(_descriptors, _reference.Descriptors, 2);
        var card = new List<Point2d>(matches.Length);
        var picture = new List<Point2d>(matches.Length);
        foreach (var m in matches)
        {
            if (m.Length < 2 || m[0].Distance >= MatchRatio * m[1].Distance) continue;
            var c = _reference.FeaturePoints[m[0].TrainIdx];
            var p = keypoints[m[0].QueryIdx].Pt;
            card.Add(new Point2d(c.X, c.Y));
            picture.Add(new Point2d(p.X, p.Y));
        }
        if (card.Count < MinFeatureInliers) return Failed("few matches (" + card.Count + " of " + keypoints.Length + " features)");
        using var mask = new Mat();
        // As many tries as it takes to draw four agreeing matches with 99.5 % confidence if the
        // fewest that would count as a card agree; more would only search for what cannot count.
        var share = MinFeatureInliers / (double)card.Count;
        var tries = (int)Math.Clamp(Math.Log(0.005) / Math.Log(1 - Math.Pow(share, 4)), 50, 2000);
        var h = Cv2.FindHomography(card, picture, HomographyMethods.Ransac, 5, mask, maxIters: tries, confidence: 0.995);
        var inliers = h.Empty() ? 0 : Cv2.CountNonZero(mask);
        if (inliers < MinFeatureInliers || !Plausible(h, gray.Size()))
        {
            h.Dispose();
            return Failed(inliers < MinFeatureInliers ? "few matches agree (" + inliers + " of " + card.Count + ")" : "implausible outline (" + inliers + " of " + card.Count + " agree)");
        }
        homography = h;
        return true;
    }

    /// <summary>Why the last search found no card, in words (for diagnostics); null after a search that found it.</summary>
    public string? LastFailure { get; private set; }

    private bool Failed(string why)
    {
        LastFailure = why;
        return false;
    }

    // A card seen from its printed side: a convex outline turning the card's way, big enough to
    // pose and not absurdly bigger than the picture.
    private bool Plausible(Mat h, Size picture)
    {
        Span<Point2f> quad = stackalloc Point2f[4];
        if (!Outline(h, quad)) return false;
        if (!CvMath.IsConvex(quad)) return false;
        // Clockwise in the picture (y down), as the card's corners are listed.
        var cross = (quad[1].X - quad[0].X) * (quad[2].Y - quad[1].Y) - (quad[1].Y - quad[0].Y) * (quad[2].X - quad[1].X);
        if (cross <= 0) return false;
        var area = CvMath.Area(quad);
        if (area < MinArea || area > 16.0 * picture.Width * picture.Height) return false;
        // Opposite sides of a card seen at up to a steep slant stay within a factor of a few of each other.
        for (var i = 0; i < 2; i++)
        {
            var a = Length(quad[i], quad[i + 1]);
            var b = Length(quad[(i + 2) % 4], quad[(i + 3) % 4]);
            if (Math.Min(a, b) < 1e-3 || Math.Max(a, b) / Math.Min(a, b) > 4) return false;
        }
        return true;
    }

    private static double Length(Point2f a, Point2f b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));

    /// <summary>The card's corners in the picture by the homography; false when one lies behind the camera.</summary>
    private static bool Outline(Mat h, Span<Point2f> quad)
    {
        var w = Velloria.Engine.Ar.PrintedCard.WidthMillimetres / 2;
        var hh = Velloria.Engine.Ar.PrintedCard.HeightMillimetres / 2;
        Span<(double X, double Y)> corners = [(-w, -hh), (w, -hh), (w, hh), (-w, hh)];
        for (var i = 0; i < 4; i++)
        {
            var (x, y) = corners[i];
            var z = h.At<double>(2, 0) * x + h.At<double>(2, 1) * y + h.At<double>(2, 2);
            if (z <= 1e-9) return false;
            quad[i] = new Point2f(
                (float)((h.At<double>(0, 0) * x + h.At<double>(0, 1) * y + h.At<double>(0, 2)) / z),
                (float)((h.At<double>(1, 0) * x + h.At<double>(1, 1) * y + h.At<double>(1, 2)) / z));
        }
        return true;
    }
}
