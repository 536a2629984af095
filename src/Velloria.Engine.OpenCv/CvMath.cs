using System.Numerics;
using OpenCvSharp;
using Velloria.Engine.Ar;

namespace Velloria.Engine.OpenCv;

/// <summary>Conversions between OpenCV's camera and pose arrays and the engine's types.</summary>
internal static class CvMath
{
    /// <summary>The 3 × 3 camera matrix of <paramref name="model"/>.</summary>
    public static double[,] CameraMatrix(CameraModel model) => new[,]
    {
        { model.Fx, 0, model.Cx },
        { 0, model.Fy, model.Cy },
        { 0, 0, 1 },
    };

    /// <summary>The distortion coefficients k1, k2, p1, p2, k3 of <paramref name="model"/>.</summary>
    public static double[] Distortion(CameraModel model) => [model.K1, model.K2, model.P1, model.P2, model.K3];

    /// <summary>The pose of a rotation vector and translation as solvePnP gives them.</summary>
    public static CardPose PoseOf(double[] rvec, double[] tvec)
    {
        Cv2.Rodrigues(rvec, out var r, out _);
        return new CardPose(QuaternionOf(r), new Vector3((float)tvec[0], (float)tvec[1], (float)tvec[2]));
    }

    /// <summary>The quaternion that turns a vector as the matrix <paramref name="r"/> does (column vectors: v' = R v).</summary>
    public static Quaternion QuaternionOf(double[,] r)
    {
        // System.Numerics matrices act on row vectors, so R goes in transposed.
        var m = new Matrix4x4(
            (float)r[0, 0], (float)r[1, 0], (float)r[2, 0], 0,
            (float)r[0, 1], (float)r[1, 1], (float)r[2, 1], 0,
            (float)r[0, 2], (float)r[1, 2], (float)r[2, 2], 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Where the card's point (millimetres, on the paper) lands in the picture for <paramref name="pose"/>.</summary>
    public static Vector2 Project(CameraModel model, CardPose pose, Vector2 card)
    {
        var c = pose.ToCamera(new Vector3(card, 0));
        var (u, v) = model.Project(c.X, c.Y, c.Z);
        return new Vector2((float)u, (float)v);
    }

    /// <summary>The card's corners in millimetres: top left, top right, bottom right, bottom left.</summary>
    public static Vector2[] CardCorners()
    {
        var w = (float)(PrintedCard.WidthMillimetres / 2);
        var h = (float)(PrintedCard.HeightMillimetres / 2);
        return [new(-w, -h), new(w, -h), new(w, h), new(-w, h)];
    }

    /// <summary>Whether the quadrilateral is convex and turns one way (a card seen from its printed side).</summary>
    public static bool IsConvex(ReadOnlySpan<Point2f> quad)
    {
        var sign = 0;
        for (var i = 0; i < 4; i++)
        {
            var a = quad[i];
            var b = quad[(i + 1) % 4];
            var c = quad[(i + 2) % 4];
            var cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            var s = Math.Sign(cross);
            if (s == 0) return false;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    /// <summary>The area of a quadrilateral, square pixels.</summary>
    public static double Area(ReadOnlySpan<Point2f> quad)
    {
        double sum = 0;
        for (var i = 0; i < 4; i++)
        {
            var a = quad[i];
            var b = quad[(i + 1) % 4];
            sum += a.X * (double)b.Y - b.X * (double)a.Y;
        }
        return Math.Abs(sum) / 2;
    }
}
