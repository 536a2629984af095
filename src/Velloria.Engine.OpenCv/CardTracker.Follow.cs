using OpenCvSharp;
using Velloria.Engine.Ar;

namespace Velloria.Engine.OpenCv;

/// <summary>Aligning the card picture with a camera picture, and following the card's corners from picture to picture.</summary>
public sealed partial class CardTracker
{
    /// <summary>Share of the card's corners in view that must align for a card to be taken as found (the rest may be covered).</summary>
    public double MinAlignedShare = 0.3;

    private static readonly Size FlowWindow = new(21, 21);
    private static readonly TermCriteria FlowStop = new(CriteriaTypes.Count | CriteriaTypes.Eps, 30, 0.01);

    private readonly Mat _warped = new();
    private readonly Mat _mask = new();
    // Kept from picture to picture, so that following the card allocates little.
    private readonly List<Point2f> _pairCard = new(512);
    private readonly List<Point2f> _pairStart = new(512);
    private readonly List<Point2f> _keptCard = new(512);
    private readonly List<Point2f> _keptPoints = new(512);
    private Mat? _homography;

    /// <summary>The card picture as last laid over a camera picture (for diagnostics).</summary>
    public Mat Laid => _warped;

    /// <summary>
    /// Lays the card picture over the camera picture by <paramref name="homography"/> (card
    /// millimetres to pixels) and pins the card's corners there by optical flow from the laid picture;
    /// true, with the corners to follow and a refined homography, when enough agree.
    /// </summary>
    private bool Align(Mat homography)
    {
        var size = _gray.Size();
        Span<Point2f> quad = stackalloc Point2f[4];
        if (!Outline(homography, quad)) return false;
        var area = CvMath.Area(quad);
        var pixelsPerMm = Math.Sqrt(area / (PrintedCard.WidthMillimetres * PrintedCard.HeightMillimetres));
        // The work is done in the box round the card (with room for the flow), not the whole picture.
        var box = Box(quad, size, 24);
        if (box.Width < 16 || box.Height < 16) return Failed("alignment: the card is out of the picture");
        // The smallest level of the card picture still at least as sharp as the card in the picture.
        var level = _reference.Levels.Count - 1;
        while (level > 0 && _reference.PixelsPerMillimetre(level) < pixelsPerMm) level--;
        using (var toCard = _reference.PixelToCard(level))
        using (var toBox = Mat.FromArray(new double[,] { { 1, 0, -box.X }, { 0, 1, -box.Y }, { 0, 0, 1 } }))
        using (var cardToPicture = homography * toCard)
        using (var cardToPictureMat = cardToPicture.ToMat())
        using (var warp = toBox * cardToPictureMat)
        using (var m = warp.ToMat())
            Cv2.WarpPerspective(_reference.Levels[level], _warped, m, box.Size, InterpolationFlags.Linear, BorderTypes.Constant, Scalar.All(0));

        // The camera sees the card in its own light: match the laid picture's brightness and contrast to it.
        using var seen = new Mat(_gray, box);
        _mask.Create(box.Size, MatType.CV_8UC1);
        _mask.SetTo(Scalar.All(0));
        var outline = new Point[4];
        for (var i = 0; i < 4; i++) outline[i] = new Point((int)Math.Round(quad[i].X) - box.X, (int)Math.Round(quad[i].Y) - box.Y);
        Cv2.FillConvexPoly(_mask, outline, Scalar.All(255));
        Cv2.MeanStdDev(seen, out var seenMean, out var seenSpread, _mask);
        Cv2.MeanStdDev(_warped, out var laidMean, out var laidSpread, _mask);
        if (laidSpread.Val0 < 1 || seenSpread.Val0 < 1) return Failed("alignment: a flat picture");
        var gain = seenSpread.Val0 / laidSpread.Val0;
        _warped.ConvertTo(_warped, -1, gain, seenMean.Val0 - gain * laidMean.Val0);
        // Round the card, the camera picture itself: there nothing moves, so the flow of corners
        // near the card's edge is not pulled by an empty surround.
        Cv2.BitwiseNot(_mask, _mask);
        seen.CopyTo(_warped, _mask);

        // The card's corners where the homography puts them, inside the picture (box coordinates).
        var track = _reference.TrackPoints;
        const float margin = 8f;
        var card = _pairCard;
        var start = _pairStart;
        card.Clear();
        start.Clear();
        var (h00, h01, h02) = (homography.At<double>(0, 0), homography.At<double>(0, 1), homography.At<double>(0, 2));
        var (h10, h11, h12) = (homography.At<double>(1, 0), homography.At<double>(1, 1), homography.At<double>(1, 2));
        var (h20, h21, h22) = (homography.At<double>(2, 0), homography.At<double>(2, 1), homography.At<double>(2, 2));
        for (var i = 0; i < track.Length; i++)
        {
            var c = track[i];
            var z = h20 * c.X + h21 * c.Y + h22;
            if (z <= 1e-9) continue;
            var p = new Point2f((float)((h00 * c.X + h01 * c.Y + h02) / z), (float)((h10 * c.X + h11 * c.Y + h12) / z));
            if (p.X < margin || p.Y < margin || p.X > size.Width - margin || p.Y > size.Height - margin) continue;
            card.Add(track[i]);
            start.Add(new Point2f(p.X - box.X, p.Y - box.Y));
        }
        if (card.Count < MinPoints) return Failed("alignment: too little of the card in the picture");
        var from = start.ToArray();
        var to = start.ToArray();
        Cv2.CalcOpticalFlowPyrLK(_warped, seen, from, ref to, out var status, out _, FlowWindow, 2, FlowStop, OpticalFlowFlags.UseInitialFlow);
        var maxShift = 6 + 0.05 * Math.Sqrt(area);
        var keptCard = _keptCard;
        var keptPoints = _keptPoints;
        keptCard.Clear();
        keptPoints.Clear();
        for (var i = 0; i < from.Length; i++)
        {
            if (status[i] == 0) continue;
            var d = to[i] - from[i];
            if (d.X * d.X + d.Y * d.Y > maxShift * maxShift) continue;
            keptCard.Add(card[i]);
            keptPoints.Add(new Point2f(to[i].X + box.X, to[i].Y + box.Y));
        }
        if (!Fit(keptCard, keptPoints, 2.5, size)) return Failed("alignment: " + keptPoints.Count + " of " + card.Count + " corners flowed, no homography");
        if (_count < MinAlignedShare * card.Count) return Failed("alignment: " + _count + " of " + card.Count + " corners agree");
        LastFailure = null;
        return true;
    }

    // RANSAC over the pairs where they lie, without copying them.
    private static unsafe Mat FindHomography(List<Point2f> card, List<Point2f> points, double threshold, Mat mask)
    {
        fixed (Point2f* c = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(card))
        fixed (Point2f* p = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points))
        {
            using var cardMat = Mat.FromPixelData(card.Count, 1, MatType.CV_32FC2, (IntPtr)c);
            using var pointMat = Mat.FromPixelData(points.Count, 1, MatType.CV_32FC2, (IntPtr)p);
            return Cv2.FindHomography(cardMat, pointMat, HomographyMethods.Ransac, threshold, mask, maxIters: 500, confidence: 0.995);
        }
    }

    // The box round the quadrilateral, grown by the margin, within the picture.
    private static Rect Box(ReadOnlySpan<Point2f> quad, Size picture, int margin)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in quad)
        {
            x0 = Math.Min(x0, p.X);
            y0 = Math.Min(y0, p.Y);
            x1 = Math.Max(x1, p.X);
            y1 = Math.Max(y1, p.Y);
        }
        var left = Math.Clamp((int)Math.Floor(x0) - margin, 0, picture.Width);
        var top = Math.Clamp((int)Math.Floor(y0) - margin, 0, picture.Height);
        var right = Math.Clamp((int)Math.Ceiling(x1) + margin, 0, picture.Width);
        var bottom = Math.Clamp((int)Math.Ceiling(y1) + margin, 0, picture.Height);
        return new Rect(left, top, right - left, bottom - top);
    }

    /// <summary>Follows the corners from the previous picture to this one; true while enough agree on a plausible card.</summary>
    private bool Follow()
    {
        if (_count < MinPoints) return false;
        var from = _points.AsSpan(0, _count).ToArray();
        var to = _points.AsSpan(0, _count).ToArray();
        Cv2.CalcOpticalFlowPyrLK(_previous, _gray, from, ref to, out var status, out _, FlowWindow, 3, FlowStop, OpticalFlowFlags.UseInitialFlow);
        var keptCard = _keptCard;
        var keptPoints = _keptPoints;
        keptCard.Clear();
        keptPoints.Clear();
        for (var i = 0; i < from.Length; i++)
        {
            if (status[i] == 0) continue;
            keptCard.Add(_card[i]);
            keptPoints.Add(to[i]);
        }
        return Fit(keptCard, keptPoints, 3, _gray.Size());
    }

    // The homography from card millimetres to picture pixels that most of the pairs agree on, by
    // RANSAC; the agreeing pairs become the corners followed.
    private bool Fit(List<Point2f> card, List<Point2f> points, double threshold, Size picture)
    {
        if (card.Count < MinPoints) return false;
        using var mask = new Mat();
        var h = FindHomography(card, points, threshold, mask);
        if (h.Empty() || !Plausible(h, picture))
        {
            h.Dispose();
            return false;
        }
        var n = 0;
        if (_card.Length < card.Count)
        {
            _card = new Point2f[Math.Max(card.Count, _reference.TrackPoints.Length)];
            _points = new Point2f[_card.Length];
        }
        for (var i = 0; i < card.Count; i++)
        {
            if (mask.At<byte>(i) == 0) continue;
            _card[n] = card[i];
            _points[n] = points[i];
            n++;
        }
        if (n < MinPoints)
        {
            h.Dispose();
            return false;
        }
        _count = n;
        _homography?.Dispose();
        _homography = h;
        return true;
    }
}
