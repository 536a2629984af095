using System.Globalization;

namespace Velloria.Engine.Ar;

/// <summary>
/// A pinhole camera with lens distortion, as a calibration gives it: the picture's size in pixels,
/// the focal lengths and principal point in pixels, and the distortion coefficients k1, k2, p1, p2, k3.
/// Without a calibration a camera is taken to have square pixels, the principal point in the middle,
/// no distortion and <see cref="DefaultHorizontalFieldOfView"/>.
/// </summary>
public sealed record CameraModel(int Width, int Height, double Fx, double Fy, double Cx, double Cy, double K1 = 0, double K2 = 0, double P1 = 0, double P2 = 0, double K3 = 0)
{
    /// <summary>The horizontal field of view taken for a camera that was never calibrated, degrees (a common webcam's).</summary>
    public const double DefaultHorizontalFieldOfView = 60;

    /// <summary>A camera of <paramref name="width"/> × <paramref name="height"/> pixels that sees <paramref name="horizontalDegrees"/> across.</summary>
    public static CameraModel FromFieldOfView(int width, int height, double horizontalDegrees = DefaultHorizontalFieldOfView)
    {
        var f = width / 2.0 / Math.Tan(horizontalDegrees * Math.PI / 360.0);
        return new CameraModel(width, height, f, f, width / 2.0, height / 2.0);
    }

    /// <summary>The horizontal field of view, degrees.</summary>
    public double HorizontalFieldOfView => 2 * Math.Atan(Width / 2.0 / Fx) * 180 / Math.PI;

    /// <summary>The vertical field of view, degrees.</summary>
    public double VerticalFieldOfView => 2 * Math.Atan(Height / 2.0 / Fy) * 180 / Math.PI;

    /// <summary>Whether any distortion coefficient is set.</summary>
    public bool HasDistortion => K1 != 0 || K2 != 0 || P1 != 0 || P2 != 0 || K3 != 0;

    /// <summary>
    /// The same camera delivering pictures of another size (a camera that scales its picture keeps
    /// its lens): focal lengths and principal point scale with the picture; distortion stays.
    /// </summary>
    public CameraModel ScaledTo(int width, int height)
    {
        if (width == Width && height == Height) return this;
        var sx = width / (double)Width;
        var sy = height / (double)Height;
        return this with { Width = width, Height = height, Fx = Fx * sx, Fy = Fy * sy, Cx = Cx * sx, Cy = Cy * sy };
    }

    /// <summary>Where a point in the camera's space (x right, y down, z forward; any unit) lands in the picture, in pixels, distortion included.</summary>
    public (double U, double V) Project(double x, double y, double z)
    {
        var a = x / z;
        var b = y / z;
        var r2 = a * a + b * b;
        var radial = 1 + K1 * r2 + K2 * r2 * r2 + K3 * r2 * r2 * r2;
        var ad = a * radial + 2 * P1 * a * b + P2 * (r2 + 2 * a * a);
        var bd = b * radial + P1 * (r2 + 2 * b * b) + 2 * P2 * a * b;
        return (Fx * ad + Cx, Fy * bd + Cy);
    }

    /// <summary>The model as one line of text for the settings: size, focal lengths, principal point, distortion.</summary>
    public string Format() => string.Create(CultureInfo.InvariantCulture,
        $"{Width}x{Height} {Fx:R} {Fy:R} {Cx:R} {Cy:R} {K1:R} {K2:R} {P1:R} {P2:R} {K3:R}");

    /// <summary>Reads what <see cref="Format"/> wrote; null for anything else.</summary>
    public static CameraModel? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 10) return null;
        var size = parts[0].Split('x');
        if (size.Length != 2 || !int.TryParse(size[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
            !int.TryParse(size[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w <= 0 || h <= 0)
            return null;
        var v = new double[9];
        for (var i = 0; i < 9; i++)
            if (!double.TryParse(parts[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) || !double.IsFinite(v[i]))
                return null;
        if (v[0] <= 0 || v[1] <= 0) return null;
        return new CameraModel(w, h, v[0], v[1], v[2], v[3], v[4], v[5], v[6], v[7], v[8]);
    }
}
