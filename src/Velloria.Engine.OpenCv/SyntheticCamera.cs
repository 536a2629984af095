using System.Numerics;
using OpenCvSharp;
using Velloria.Engine.Ar;

namespace Velloria.Engine.OpenCv;

/// <summary>
/// A camera that films a card it was told the pose of: the card picture is warped by the pose and
/// the camera model onto a background (random clutter, made once per camera from its seed), then
/// lit, covered, blurred and noised as a <see cref="SyntheticShot"/> says. The card is warped from
/// the level of its picture nearest its size in the frame, so a card far away does not alias. With
/// the truth known, what a tracker makes of the pictures can be checked.
/// </summary>
public sealed class SyntheticCamera : IDisposable
{
    /// <summary>How many backgrounds each camera makes.</summary>
    public const int BackgroundCount = 8;

    private readonly Mat[] _card;
    private readonly Mat[] _backgrounds;
    private readonly double[] _cardPixelsPerMm;
    private readonly Mat _float = new();
    private readonly Mat _noise = new();

    /// <param name="cardPicture">The card's picture (BGR), printed to its edges.</param>
    public SyntheticCamera(Mat cardPicture, CameraModel model, int seed)
    {
        Model = model;
        var levels = new List<Mat>();
        var first = new Mat();
        var scale = 1024.0 / Math.Max(cardPicture.Cols, cardPicture.Rows);
        Cv2.Resize(cardPicture, first, new Size(0, 0), scale, scale, InterpolationFlags.Area);
        levels.Add(first);
        for (var side = first.Cols; side > 64; side = (side + 1) / 2)
        {
            var next = new Mat();
            Cv2.PyrDown(levels[^1], next);
            levels.Add(next);
        }
        _card = levels.ToArray();
        _cardPixelsPerMm = _card.Select(l => l.Cols / PrintedCard.WidthMillimetres).ToArray();
        var random = new Random(seed);
        _backgrounds = new Mat[BackgroundCount];
        for (var i = 0; i < BackgroundCount; i++) _backgrounds[i] = Background(model.Width, model.Height, random);
    }

    public CameraModel Model { get; }

    /// <summary>The camera of the shipped card picture at <paramref name="path"/>.</summary>
    public static SyntheticCamera ForCard(string path, CameraModel model, int seed)
    {
        using var card = Cv2.ImRead(path, ImreadModes.Color);
        if (card.Empty()) throw new IOException("The card picture " + path + " could not be read");
        return new SyntheticCamera(card, model, seed);
    }

    /// <summary>
    /// The pose of a camera <paramref name="distance"/> mm from the point <paramref name="aim"/> of
    /// the card (mm) and looking at it, leaning <paramref name="tilt"/> degrees from square on, towards
    /// <paramref name="towards"/> degrees round the card, turned <paramref name="roll"/> degrees about its line of sight.
    /// </summary>
    public static CardPose Look(double distance, double tilt, double towards, double roll, Vector2 aim = default)
    {
        var t = tilt * Math.PI / 180;
        var a = towards * Math.PI / 180;
        var target = new Vector3(aim, 0);
        // The printed side faces −z of the card's space.
        var eye = target + (float)distance * new Vector3((float)(Math.Sin(t) * Math.Cos(a)), (float)(Math.Sin(t) * Math.Sin(a)), (float)-Math.Cos(t));
        var forward = Vector3.Normalize(target - eye);
        var down = Vector3.Normalize(Vector3.UnitY - Vector3.Dot(Vector3.UnitY, forward) * forward);
        var right = Vector3.Cross(down, forward);
        var r = (float)(roll * Math.PI / 180);
        var x = right * MathF.Cos(r) + down * MathF.Sin(r);
        var y = down * MathF.Cos(r) - right * MathF.Sin(r);
        var rotation = CvMath.QuaternionOf(new double[,] { { x.X, x.Y, x.Z }, { y.X, y.Y, y.Z }, { forward.X, forward.Y, forward.Z } });
        var translation = -Vector3.Transform(eye, rotation);
        return new CardPose(rotation, translation);
    }

    /// <summary>Films the card at <paramref name="pose"/> (or no card, for null) into <paramref name="output"/> (BGR, the model's size).</summary>
    public void Render(CardPose? pose, SyntheticShot shot, Mat output)
    {
        _backgrounds[Math.Abs(shot.Background) % BackgroundCount].CopyTo(output);
        if (pose is { } p)
        {
            // Card millimetres on the paper (z = 0) to pixels: K · [r1 r2 t].
            var m = Matrix4x4.CreateFromQuaternion(p.Rotation);
            // Column vectors: R's column j is the image of the card's axis j (rows of the row-vector matrix).
            double[,] rt =
            {
                { m.M11, m.M21, p.Translation.X },
                { m.M12, m.M22, p.Translation.Y },
                { m.M13, m.M23, p.Translation.Z },
            };
            using var k = Mat.FromArray(CvMath.CameraMatrix(Model));
            using var plane = Mat.FromArray(rt);
            using var h = (k * plane).ToMat();
            var size = CardSize(h);
            var level = _card.Length - 1;
            while (level > 0 && _cardPixelsPerMm[level] < size * 1.2) level--;
            using var toCard = Mat.FromArray(new double[,]
            {
                { 1 / _cardPixelsPerMm[level], 0, 0.5 / _cardPixelsPerMm[level] - PrintedCard.WidthMillimetres / 2 },
                { 0, 1 / _cardPixelsPerMm[level], 0.5 / _cardPixelsPerMm[level] - PrintedCard.HeightMillimetres / 2 },
                { 0, 0, 1 },
            });
            using var warp = (h * toCard).ToMat();
            Cv2.WarpPerspective(_card[level], output, warp, output.Size(), InterpolationFlags.Linear, BorderTypes.Transparent);
            if (shot.Occlusion > 0) Cover(output, h, shot.Occlusion, new Random(shot.CoverSeed));
        }
        if (shot.Gain != 1 || shot.Bias != 0) output.ConvertTo(output, -1, shot.Gain, shot.Bias);
        if (shot.Blur > 0) Cv2.GaussianBlur(output, output, new Size(0, 0), shot.Blur);
        if (shot.Noise > 0)
        {
            output.ConvertTo(_float, MatType.CV_32FC3);
            _noise.Create(output.Size(), MatType.CV_32FC3);
            var rng = new RNG((ulong)(uint)shot.Seed + 1);
            rng.Fill(_noise, DistributionType.Normal, Scalar.All(0), Scalar.All(shot.Noise));
            Cv2.Add(_float, _noise, _float);
            _float.ConvertTo(output, MatType.CV_8UC3);
        }
    }

    /// <summary>Films into a camera frame (RGBA), as a frame source would; the frame's timestamp is left to the caller.</summary>
    public void Render(CardPose? pose, SyntheticShot shot, CameraFrame frame, Mat scratch)
    {
        Render(pose, shot, scratch);
        frame.EnsureSize(Model.Width, Model.Height);
        using var view = Mat.FromPixelData(frame.Height, frame.Width, MatType.CV_8UC4, System.Runtime.InteropServices.Marshal.UnsafeAddrOfPinnedArrayElement(frame.Rgba, 0));
        Cv2.CvtColor(scratch, view, ColorConversionCodes.BGR2RGBA);
    }

    /// <summary>The card's corners in the picture for <paramref name="pose"/> (top left, clockwise).</summary>
    public Vector2[] Corners(CardPose pose) => CvMath.CardCorners().Select(c => CvMath.Project(Model, pose, c)).ToArray();

    // Pixels per card millimetre along the card's shorter side in the picture, by the homography.
    private static double CardSize(Mat h)
    {
        var w = PrintedCard.WidthMillimetres / 2;
        var corners = new[] { new Point2d(-w, -w), new Point2d(w, -w), new Point2d(w, w), new Point2d(-w, w) };
        var seen = Cv2.PerspectiveTransform(corners, h);
        var shortest = double.MaxValue;
        for (var i = 0; i < 4; i++)
        {
            var d = seen[(i + 1) % 4] - seen[i];
            shortest = Math.Min(shortest, Math.Sqrt(d.X * d.X + d.Y * d.Y));
        }
        return shortest / PrintedCard.WidthMillimetres;
    }

    // Something over part of the card: a blob in a flat colour, from one edge of the card inwards.
    private static void Cover(Mat output, Mat h, double share, Random random)
    {
        var w = PrintedCard.WidthMillimetres;
        var side = random.Next(4);
        var along = (random.NextDouble() - 0.5) * w * 0.6;
        var depth = w * Math.Sqrt(share) * 1.1;
        var (cx, cy) = side switch
        {
            0 => (along, -w / 2),
            1 => (w / 2, along),
            2 => (along, w / 2),
            _ => (-w / 2, along),
        };
        var outline = new Point2d[24];
        for (var i = 0; i < outline.Length; i++)
        {
            var a = i * Math.PI * 2 / outline.Length;
            outline[i] = new Point2d(cx + Math.Cos(a) * depth * 0.8, cy + Math.Sin(a) * depth);
        }
        var seen = Cv2.PerspectiveTransform(outline, h).Select(p => new Point((int)p.X, (int)p.Y)).ToArray();
        var colour = new Scalar(random.Next(60, 200), random.Next(60, 180), random.Next(80, 220));
        Cv2.FillPoly(output, new[] { seen }, colour, LineTypes.AntiAlias);
    }

    // A table top: a wood or cloth gradient with clutter of rectangles, circles, lines and letters.
    private static Mat Background(int width, int height, Random random)
    {
        var bg = new Mat();
        using (var ends = new Mat(2, 2, MatType.CV_8UC3))
        {
            for (var i = 0; i < 4; i++)
                ends.Set(i / 2, i % 2, new Vec3b((byte)random.Next(40, 200), (byte)random.Next(40, 200), (byte)random.Next(40, 200)));
            Cv2.Resize(ends, bg, new Size(width, height), 0, 0, InterpolationFlags.Linear);
        }
        using var grain = new Mat(height / 8, width / 8, MatType.CV_8UC3);
        Cv2.Randu(grain, Scalar.All(0), Scalar.All(60));
        using var grainUp = new Mat();
        Cv2.Resize(grain, grainUp, new Size(width, height), 0, 0, InterpolationFlags.Cubic);
        Cv2.AddWeighted(bg, 1, grainUp, 0.5, -15, bg);
        for (var i = 0; i < 60; i++)
        {
            var colour = new Scalar(random.Next(256), random.Next(256), random.Next(256));
            var p = new Point(random.Next(width), random.Next(height));
            switch (random.Next(4))
            {
                case 0:
                    Cv2.Rectangle(bg, new Rect(p.X, p.Y, random.Next(10, 160), random.Next(10, 120)), colour, random.Next(2) == 0 ? -1 : random.Next(1, 5));
                    break;
                case 1:
                    Cv2.Circle(bg, p, random.Next(4, 60), colour, random.Next(2) == 0 ? -1 : random.Next(1, 4), LineTypes.AntiAlias);
                    break;
                case 2:
                    Cv2.Line(bg, p, new Point(random.Next(width), random.Next(height)), colour, random.Next(1, 6), LineTypes.AntiAlias);
                    break;
                default:
                    Cv2.PutText(bg, "Rosa " + random.Next(1000), p, HersheyFonts.HersheySimplex, 0.4 + random.NextDouble() * 1.5, colour, random.Next(1, 3), LineTypes.AntiAlias);
                    break;
            }
        }
        Cv2.GaussianBlur(bg, bg, new Size(0, 0), 0.7);
        return bg;
    }

    public void Dispose()
    {
        foreach (var m in _card) m.Dispose();
        foreach (var m in _backgrounds) m.Dispose();
        _float.Dispose();
        _noise.Dispose();
    }
}
