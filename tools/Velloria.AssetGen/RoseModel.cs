/*
 * Build adds the parts of the rose to one shared mesh. Each part hands AddSurface a function that
 * turns (u, v) into a position and another that shades a surface point through the shared Lighting
 * or with a fixed colour. Positions are worked out in model units with the bloom's axis along Y,
 * and W moves them into the world as the last step. The stem curve is the common reference: thorns
 * and leaves attach at points of StemAt, and the hip narrows to the stem's radius.
 */
using System.Numerics;

namespace Velloria.AssetGen;

/// <summary>
/// Procedural long-stemmed rose: a spiral of cupped petals (inner ones closed into a bud, outer ones opened
/// and reflexed), sepals, hip, a slender stem with two thorns and two serrated leaves.
/// Everything is built in "model units" (the bloom is about one unit tall) and placed with <see cref="World"/>.
/// </summary>
internal sealed class RoseModel
{
    /// <summary>
    /// About 137.5 degrees in radians. Turning each petal by this much from the last keeps petals
    /// from lining up in columns.
    /// </summary>
    private const float GoldenAngle = 2.3999632f;
    private const int PetalCount = 17;

    private readonly Mesh _mesh;
    private readonly Lighting _light;

    public RoseModel(Mesh mesh, Lighting light, Matrix4x4 world)
    {
        _mesh = mesh;
        _light = light;
        World = world;
    }

    public Matrix4x4 World { get; }

    private Vector3 W(Vector3 p) => Vector3.Transform(p, World);

    /// <summary>
    /// TransformNormal leaves out the translation, and normalising removes the scale, so only the
    /// direction is left.
    /// </summary>
    private Vector3 WDir(Vector3 d) => Vector3.Normalize(Vector3.TransformNormal(d, World));

    public void Build()
    {
        BuildStem();
        BuildHip();
        BuildSepals();
        BuildHeart();
        for (int i = 0; i < PetalCount; i++) BuildPetal(i);
    }

    // ---------------------------------------------------------------- petals

    private void BuildPetal(int i)
    {
        // Runs from 0 for the innermost petal to 1 for the outermost and drives the blends below.
        // PetalCount must stay above 1 or this divides by zero.
        float t = i / (PetalCount - 1f);
        // Lies between -0.5 and 0.5 and depends only on the index, so the same rose comes out on
        // each run.
        float jitter = Hash(i * 7.13f) - 0.5f;
        float theta0 = i * GoldenAngle + 0.55f;
        // Half the petal's span round the axis, in radians: the innermost covers about 235 degrees
        // and wraps the bud, the outermost about 112.
        float halfWidth = Lerp(2.05f, 0.98f, MathF.Pow(t, 0.55f));
        float length = Lerp(0.60f, 0.96f, MathF.Pow(t, 0.8f)) * (1 + 0.06f * jitter);
        float r0 = Lerp(0.02f, 0.15f, t) + 0.004f * i;
        float y0 = Lerp(0.12f, 0.0f, t);
        float lean = Lerp(0.04f, 0.52f, t * t) + 0.04f * jitter;
        float bowl = Lerp(0.30f, 0.55f, t);
        // Negative for inner petals, whose tips bend back to the axis, and positive for outer
        // ones. Without jitter the tip angle is 0.04 - 0.50 = -0.46 radians for the innermost and
        // 0.52 + 0.95 = 1.47, nearly level, for the outermost.
        float curl = Lerp(-0.50f, 0.95f, MathF.Pow(t, 0.9f));
        float roll = Lerp(0.01f, 0.17f, t);

        // Unit-length side profile (radius, height) integrated from the lean angle along the petal.
        const int steps = 200;
        var prof = new Vector2[steps + 1];
        Vector2 acc = Vector2.Zero;
        prof[0] = acc;
        for (int k = 1; k <= steps; k++)
        {
            // Takes the angle, measured from the vertical, at the middle of each step. Each step
            // is 1/200 long, so the profile has unit length and can be scaled by the petal's
            // length.
            float u = (k - 0.5f) / steps;
            float phi = lean + bowl * (1 - u) * (1 - u) + curl * MathF.Pow(u, 2.4f);
            acc += new Vector2(MathF.Sin(phi), MathF.Cos(phi)) / steps;
            prof[k] = acc;
        }

        Vector2 Profile(float u)
        {
            float f = Math.Clamp(u, 0, 1) * steps;
            // At u = 1 the index would be 200 and k + 1 would run off the table. The cap gives k =
            // 199 with a fraction of 1, which yields the last entry.
            int k = Math.Min((int)f, steps - 1);
            return Vector2.Lerp(prof[k], prof[k + 1], f - k);
        }

        // The petal is 45% of its full width at the base and reaches full width at u = 0.45.
        float Theta(float u, float v) => theta0 + (2 * v - 1) * halfWidth * (0.45f + 0.55f * SmoothStep(0, 0.45f, u));

        Vector3 Model(float u, float v)
        {
            float s = 2 * v - 1;
            float a = MathF.Abs(s);
            // The sides are 17% shorter than the middle, which rounds the top of the petal.
            float len = length * (1 - 0.17f * s * s);
            Vector2 pr = Profile(u) * len;
            // Rolls the margin outwards. The cube keeps it near the sides and the square near the
            // top, so the outermost petal's upper corners move out 0.17 and down about 0.077.
            float edge = roll * a * a * a * u * u;
            float ruffle = 0.012f * MathF.Sin(s * 6.5f + i * 1.7f) * u * u * u * t;
            float r = r0 + pr.X + edge + ruffle;
            float y = y0 + pr.Y - edge * 0.45f;
            float th = Theta(u, v);
            return new Vector3(r * MathF.Sin(th), y, r * MathF.Cos(th));
        }

        _mesh.AddSurface(40, 36, (u, v) => W(Model(u, v)), sp =>
        {
            float th = Theta(sp.U, sp.V);
            // The outward direction at this point, taken to world space because it is compared
            // with the surface's normal there.
            Vector3 radial = WDir(new Vector3(MathF.Sin(th), 0, MathF.Cos(th)));
            // The geometric normal points at the axis, so the visible side is the inner one exactly when it is not flipped.
            bool inner = (Vector3.Dot(sp.GeometricNormal, radial) < 0) != sp.BackFacing;
            return _light.Petal(sp, t, inner);
        });
    }

    // ---------------------------------------------------------------- sepals, hip

    private void BuildSepals()
    {
        for (int i = 0; i < 5; i++)
        {
            float theta0 = i * MathF.Tau / 5 + 0.3f;
            float len = 0.46f + 0.06f * (Hash(i * 3.1f) - 0.5f);
            Vector3 Model(float u, float v)
            {
                float s = 2 * v - 1;
                // Lean angle grows along the sepal so it arcs outwards and then down.
                Vector2 p = Vector2.Zero;
                const int n = 24;
                for (int k = 0; k < n; k++)
                {
                    // Sums 24 midpoint steps from the base to u afresh for each point, so the arc
                    // length up to a point is u before scaling by len.
                    float uu = (k + 0.5f) / n * u;
                    // Goes from 1.25 radians at the base to 2.35 at the tip. Past a quarter turn,
                    // near uu = 0.54, the cosine is negative and the sepal starts to drop.
                    float ph = 1.25f + 1.1f * uu * uu;
                    p += new Vector2(MathF.Sin(ph), MathF.Cos(ph)) * (u / n);
                }
                // Falls to zero at u = 1, closing the sepal in a point.
                float hw = 0.26f * MathF.Pow(1 - u, 0.8f) * (0.55f + 0.45f * SmoothStep(0, 0.25f, u));
                float th = theta0 + s * hw;
                float r = 0.09f + p.X * len;
                float y = -0.02f + p.Y * len + 0.02f * s * s;
                return new Vector3(r * MathF.Sin(th), y, r * MathF.Cos(th));
            }
            _mesh.AddSurface(24, 8, (u, v) => W(Model(u, v)), sp => _light.Green(sp, 0.85f));
        }
    }

    private void BuildHip()
    {
        // Surface of revolution: rounded under the petals, tapering smoothly into the stem.
        _mesh.AddSurface(28, 28, (u, v) =>
        {
            float y = Lerp(0.03f, -0.24f, u);
            // Widest near u = 0.28 and zero from about u = 0.65, where the radius settles just
            // under the stem's. Rounding can leave the sine slightly below zero at pi, and Pow
            // would then give NaN, hence the Max.
            float bulge = MathF.Pow(MathF.Max(0, MathF.Sin(MathF.PI * Math.Min(u * 1.35f + 0.12f, 1))), 0.7f);
            float r = Lerp(StemRadius(0) * 0.95f, 0.115f, bulge);
            float az = v * MathF.Tau;
            return W(new Vector3(r * MathF.Sin(az), y, r * MathF.Cos(az)));
        }, sp => _light.Green(sp, 1.0f));
    }

    private void BuildHeart()
    {
        // Dark core inside the bloom, so any chink between petals reads as shadow rather than backdrop.
        _mesh.AddSurface(16, 24, (u, v) =>
        {
            // A sphere of radius 0.30 centred at height 0.30, so it spans heights 0 to 0.60.
            float pol = u * MathF.PI;
            float az = v * MathF.Tau;
            return W(new Vector3(MathF.Sin(pol) * MathF.Sin(az) * 0.30f, 0.30f + MathF.Cos(pol) * 0.30f, MathF.Sin(pol) * MathF.Cos(az) * 0.30f));
        }, _ => new Vector4(0.16f, 0.01f, 0.05f, 1));
    }

    // ---------------------------------------------------------------- stem, thorns, leaves

    private static readonly Vector3[] StemCtrl =
    {
        new(0.00f, -0.12f, 0.00f),
        new(0.03f, -0.75f, 0.03f),
        new(0.14f, -1.25f, 0.05f),
        new(0.04f, -1.95f, 0.00f),
    };

    /// <summary>
    /// u = 0 is the top under the bloom and u = 1 the lower end. The curve passes through the first
    /// and last control points and is only drawn towards the middle two.
    /// </summary>
    private static Vector3 StemAt(float u) => Bezier(StemCtrl[0], StemCtrl[1], StemCtrl[2], StemCtrl[3], u);

    /// <summary>
    /// Difference of two nearby points, one-sided at the ends where u is clamped. It points down
    /// the stem.
    /// </summary>
    private static Vector3 StemTangent(float u) => Vector3.Normalize(StemAt(Math.Min(u + 1e-3f, 1)) - StemAt(Math.Max(u - 1e-3f, 0)));

    private static float StemRadius(float u) => Lerp(0.036f, 0.028f, u);

    private void BuildStem()
    {
        _mesh.AddSurface(90, 20, (u, v) =>
        {
            Vector3 c = StemAt(u);
            Vector3 tan = StemTangent(u);
            // Builds a ring square to the stem. The cross product needs a stem that never runs
            // along Z, so keep that in mind when moving the control points.
            Vector3 n = Vector3.Normalize(Vector3.Cross(tan, Vector3.UnitZ));
            Vector3 b = Vector3.Cross(tan, n);
            float a = v * MathF.Tau;
            return W(c + StemRadius(u) * (MathF.Cos(a) * n + MathF.Sin(a) * b));
        }, sp =>
        {
            Vector4 c = _light.Green(sp, 0.95f);
            // Fades the alpha from 1 at u = 0.72 to 0 at the lower end, so the stem dissolves
            // instead of ending in a cut.
            c.W = 1 - SmoothStep(0.72f, 1.0f, sp.U);
            return c;
        });

        BuildThorn(0.30f, +1, 0.9f);
        BuildThorn(0.52f, -1, 0.75f);
        BuildThorn(0.80f, +1, 0.6f);

        BuildLeaf(0.40f, -1, angle: 0.42f, length: 0.78f, width: 0.30f);
        BuildLeaf(0.63f, +1, angle: 0.30f, length: 0.70f, width: 0.27f);
    }

    private void BuildThorn(float at, int side, float size)
    {
        Vector3 c = StemAt(at);
        Vector3 tan = StemTangent(at);
        Vector3 sideDir = Vector3.Normalize(Vector3.Cross(tan, Vector3.UnitZ)) * side;
        // The base sits at 0.8 of the stem's radius, sunk into the stem so that no gap shows.
        Vector3 baseCenter = c + sideDir * StemRadius(at) * 0.8f;
        // The tangent points down the stem, so its negative share tilts the tip upwards.
        Vector3 tip = baseCenter + Vector3.Normalize(sideDir + tan * -0.55f) * 0.075f * size;
        Vector3 n = Vector3.UnitZ;
        Vector3 b = Vector3.Normalize(Vector3.Cross(sideDir, n));
        float rad = 0.024f * size;
        _mesh.AddSurface(8, 12, (u, v) =>
        {
            float a = v * MathF.Tau;
            Vector3 ring = baseCenter + rad * (MathF.Cos(a) * b + MathF.Sin(a) * n) - sideDir * 0.01f;
            // At u = 1 the whole ring meets in the tip. The bend added below is zero at both ends,
            // so it moves neither base nor tip.
            float k = MathF.Pow(u, 0.7f);
            Vector3 p = Vector3.Lerp(ring, tip, k) + tan * (-0.02f * size * u * (1 - u));
            return W(p);
        }, sp => _light.Thorn(sp));
    }

    private void BuildLeaf(float at, int side, float angle, float length, float width)
    {
        Vector3 attach = StemAt(at);
        Vector3 dir = Vector3.Normalize(new Vector3(side * MathF.Cos(angle), MathF.Sin(angle), 0.28f));
        Vector3 faceHint = Vector3.Normalize(new Vector3(0, 0.55f, 1));
        Vector3 sideVec = Vector3.Normalize(Vector3.Cross(dir, faceHint));
        // Crossing again makes the three axes perpendicular, since faceHint is only roughly where
        // the leaf should look.
        Vector3 face = Vector3.Normalize(Vector3.Cross(sideVec, dir));
        Vector3 down = -Vector3.UnitY;

        // Droop and arch are both zero at u = 0, so the midrib starts exactly on the stem. The
        // droop grows with the square of u and takes the tip down by 24% of the length.
        Vector3 Mid(float u) => attach + dir * (length * u) + down * (length * 0.24f * u * u) + face * (0.05f * MathF.Sin(MathF.PI * u));

        float Outline(float u)
        {
            // The blade has no width up to u = 0.07, and the stalk reaches to 0.08, so the two
            // overlap slightly.
            float q = Math.Clamp((u - 0.07f) / 0.93f, 0, 1);
            return width * MathF.Pow(MathF.Max(0, MathF.Sin(MathF.PI * MathF.Pow(q, 0.72f))), 0.85f);
        }

        float Serration(float u)
        {
            // A sawtooth with 17 teeth to the length: at u * 17 = 3.25 it is 0.75, which trims the
            // width by about 6%. The fade keeps the base and the tip smooth.
            float tooth = 1 - (u * 17 - MathF.Floor(u * 17));
            float fade = SmoothStep(0.12f, 0.25f, u) * (1 - SmoothStep(0.9f, 0.99f, u));
            return 1 - 0.085f * tooth * fade;
        }

        // Stalk from the stem to the blade.
        _mesh.AddSurface(6, 10, (u, v) =>
        {
            Vector3 c = Vector3.Lerp(attach, Mid(0.08f), u);
            float a = v * MathF.Tau;
            return W(c + 0.012f * (MathF.Cos(a) * sideVec + MathF.Sin(a) * face));
        }, sp => _light.Green(sp, 0.9f));

        _mesh.AddSurface(136, 64, (u, v) =>
        {
            // The blade is a smooth folded sheet over (u, x); the serrated outline only trims it,
            // so the teeth do not disturb the shading.
            float w0 = Outline(u);
            float x = (2 * v - 1) * w0 * Serration(u);
            float ax = MathF.Abs(x);
            // Raises the halves on both sides of the midrib, to 0.28 * w0 at the untrimmed
            // outline. The test avoids dividing by zero where the blade has no width.
            float fold = w0 > 1e-5f ? 0.38f * ax - 0.10f * ax * ax / w0 : 0;
            return W(Mid(u) + sideVec * x + face * fold);
        }, sp => _light.Leaf(sp), v =>
        {
            // Draws v towards the midrib, where the fold has its crease: 0.75 becomes about 0.665,
            // while 0, 0.5 and 1 stay put.
            float s = 2 * v - 1;
            return 0.5f + 0.5f * MathF.Sign(s) * MathF.Pow(MathF.Abs(s), 1.6f);
        });
    }

    // ---------------------------------------------------------------- helpers

    private static Vector3 Bezier(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
    {
        float m = 1 - t;
        return m * m * m * a + 3 * m * m * t * b + 3 * m * t * t * c + t * t * t * d;
    }

    internal static float Lerp(float a, float b, float t) => a + (b - a) * t;

    internal static float SmoothStep(float e0, float e1, float x)
    {
        // The clamp holds the result at 0 or 1 outside the edges. The edges must differ, or this
        // divides by zero.
        float t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    private static float Hash(float x)
    {
        // The fractional part of a large sine multiple: scattered but repeatable values from 0 up
        // to 1.
        float s = MathF.Sin(x * 12.9898f) * 43758.5453f;
        return s - MathF.Floor(s);
    }
}
