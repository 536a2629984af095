using System;
using System.Numerics;
using Velloria.Engine.Scene3D;
using Color = Velloria.Engine.Color;

namespace Velloria.App.Roses.Models;

/// <summary>
/// A rose stem: a tapered tube along a gentle curve from the ground (the origin) to the flower, thorns
/// hooked downwards along it, and at the top a rounded hip with sepals spreading and drooping under the
/// bloom. The petals sit on <see cref="Top"/>, the top of the hip. The colours are the part's own (vertex
/// colours); its material stays white. When it is built, the stem puts the attach points of the
/// <see cref="FlowerSetting"/> beside it where its geometry has them: the petal point on the top of the hip,
/// its axis along the stem's end, and the two leaf points on the stem's surface (their turn is the model's).
/// </summary>
public sealed class StemMesh : ProceduralMesh
{
    /// <summary>Height of the stem's end under the hip.</summary>
    public float Length = 30f;

    /// <summary>Sideways bow of the stem (x) at its lower third and at two thirds up.</summary>
    public float LowerBend = 0.6f, UpperBend = -0.8f;

    /// <summary>Bow towards and away from the viewer (z).</summary>
    public float Sway = 0.3f;

    /// <summary>Sideways offset of the top from above the base (x).</summary>
    public float TopOffset;

    /// <summary>Tilt of the stem's end from upright, degrees towards +x: the bloom nods with it.</summary>
    public float Nod;

    /// <summary>Tilt of the stem's end towards the viewer (−z), degrees: the bloom shows its face.</summary>
    public float Face;

    /// <summary>Radius at the ground and under the hip.</summary>
    public float BaseRadius = 0.5f, TopRadius = 0.36f;

    /// <summary>Number of thorns, their size and the seed of their placing.</summary>
    public int ThornCount = 4;

    public float ThornSize = 1f;

    public int Seed = 3;

    /// <summary>Sepals under the bloom: number, length and half width.</summary>
    public int SepalCount = 5;

    public float SepalLength = 3.6f, SepalWidth = 0.55f;

    /// <summary>Radius and height of the hip.</summary>
    public float HipRadius = 1.3f, HipHeight = 1.5f;

    /// <summary>Where the two leaves grow, as parts of the length.</summary>
    public float LeftLeafAt = 0.42f, RightLeafAt = 0.58f;

    /// <summary>Quads along and round the tube.</summary>
    public int Segments = 64, Sides = 14;

    /// <summary>Green of the stem under the flower, and at the ground.</summary>
    public Color Colour = new(0.3f, 0.56f, 0.32f), GroundColour = new(0.17f, 0.33f, 0.2f);

    /// <summary>Colour of the sepals and of the thorns' points.</summary>
    public Color SepalColour = new(0.27f, 0.52f, 0.3f), ThornColour = new(0.55f, 0.22f, 0.18f);

    /// <summary>The point on the stem's centre line at <paramref name="u"/> (0 ground, 1 under the hip).</summary>
    internal Vector3 PointAt(float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        // A curve from upright at the ground to the nod at the top, with bows that leave both ends' directions alone.
        var endTangent = EndDirection;
        var top = new Vector3(TopOffset, Length, 0);
        var spine = RoseMath.Bezier(Vector3.Zero, new Vector3(0, Length / 3f, 0), top - endTangent * (Length / 3f), top, u);
        return spine + new Vector3(LowerBend * Bow(u, 0.33f) + UpperBend * Bow(u, 0.68f), 0, Sway * Bow(u, 0.5f));
    }

    /// <summary>The direction of the stem's end: turned from upright towards the viewer by <see cref="Face"/>, then towards +x by <see cref="Nod"/>.</summary>
    private Vector3 EndDirection
    {
        get
        {
            var nod = Nod * MathF.PI / 180f;
            var face = Face * MathF.PI / 180f;
            return new Vector3(MathF.Sin(nod), MathF.Cos(nod) * MathF.Cos(face), -MathF.Cos(nod) * MathF.Sin(face));
        }
    }

    /// <summary>A bump peaking (at 1) where u = <paramref name="peak"/>, flat at both ends.</summary>
    private static float Bow(float u, float peak)
    {
        var warped = MathF.Pow(u, MathF.Log(0.5f) / MathF.Log(peak));
        var s = MathF.Sin(MathF.PI * warped);
        return s * s;
    }

    internal Vector3 TangentAt(float u)
    {
        const float h = 1e-3f;
        return Vector3.Normalize(PointAt(MathF.Min(u + h, 1f)) - PointAt(MathF.Max(u - h, 0f)));
    }

    internal float RadiusAt(float u) => RoseMath.Lerp(BaseRadius, TopRadius, MathF.Pow(Math.Clamp(u, 0f, 1f), 0.8f));

    /// <summary>Where the petals go: the top of the hip.</summary>
    internal Vector3 Top => PointAt(1f) + TangentAt(1f) * HipHeight;

    /// <summary>Direction of the flower's axis at the top.</summary>
    internal Vector3 TopAxis => TangentAt(1f);

    /// <summary>A leaf's attach point on the stem's surface, on the -x side (left) or the +x side (right).</summary>
    internal Vector3 LeafPoint(bool left)
    {
        var u = left ? LeftLeafAt : RightLeafAt;
        var (_, side, _) = Frame(u);
        return PointAt(u) + side * (left ? -1f : 1f) * RadiusAt(u) * 0.8f;
    }

    /// <summary>Tangent, sideways (+x) and front (+z) directions at <paramref name="u"/>.</summary>
    private (Vector3 Tangent, Vector3 Side, Vector3 Front) Frame(float u)
    {
        var t = TangentAt(u);
        var side = Vector3.Normalize(Vector3.Cross(t, Vector3.UnitZ)) * -1f;
        if (side.X < 0) side = -side;
        var front = Vector3.Normalize(Vector3.Cross(side, t));
        return (t, side, front);
    }

    protected override void Build(Mesh mesh)
    {
        var builder = new MeshBuilder();
        Build(builder);
        builder.WriteTo(mesh);
        PlaceAttachPoints();
    }

    /// <summary>Puts the petal point and the leaf points of the stem's <see cref="FlowerSetting"/> on the geometry.</summary>
    private void PlaceAttachPoints()
    {
        var setting = GameObject?.GetComponent<FlowerSetting>();
        if (setting is null) return;
        if (setting.PetalTransform is { } petals)
        {
            petals.LocalPosition = Top;
            petals.LocalRotation = FromUp(TopAxis);
        }
        if (setting.LeftleafTransform is { } left) left.LocalPosition = LeafPoint(left: true);
        if (setting.RightleafTransform is { } right) right.LocalPosition = LeafPoint(left: false);
    }

    /// <summary>The shortest turn that takes +y to <paramref name="axis"/>.</summary>
    internal static Quaternion FromUp(Vector3 axis)
    {
        var a = Vector3.Normalize(axis);
        var cross = Vector3.Cross(Vector3.UnitY, a);
        var dot = Vector3.Dot(Vector3.UnitY, a);
        if (cross.LengthSquared() < 1e-12f) return dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }

    internal void Build(MeshBuilder mesh)
    {
        AddTube(mesh);
        AddCap(mesh);
        AddHip(mesh);
        for (var i = 0; i < Math.Max(ThornCount, 0); i++) AddThorn(mesh, i);
        for (var i = 0; i < Math.Max(SepalCount, 0); i++) AddSepal(mesh, i);
    }

    private void AddTube(MeshBuilder mesh)
    {
        Vector3 Surface(float u, float v)
        {
            var (_, side, front) = Frame(u);
            var a = v * MathF.Tau;
            return PointAt(u) + RadiusAt(u) * (MathF.Cos(a) * side + MathF.Sin(a) * front);
        }

        mesh.AddSurface(Segments, Sides, Surface, (u, _) => StemColour(u));
    }

    private void AddCap(MeshBuilder mesh)
    {
        Vector3 Surface(float u, float v)
        {
            var (_, side, front) = Frame(0);
            var a = -v * MathF.Tau;
            return RadiusAt(0) * (1 - u) * (MathF.Cos(a) * side + MathF.Sin(a) * front);
        }

        mesh.AddSurface(2, Sides, Surface, (_, _) => StemColour(0) * new Vector4(0.8f, 0.85f, 0.7f, 1f));
    }

    private void AddHip(MeshBuilder mesh)
    {
        // A bulb round the top of the stem, from the stem's radius out to the hip's, then a shallow dome that
        // closes at the axis under the petals (so no gap shows between the petals' bases).
        var baseY = -HipHeight * 0.25f;
        Vector3 Surface(float u, float v)
        {
            var (t, side, front) = Frame(1f);
            var a = v * MathF.Tau;
            float y, r;
            if (u < 0.7f)
            {
                var q = u / 0.7f;
                y = RoseMath.Lerp(baseY, HipHeight * 0.85f, q);
                r = RoseMath.Lerp(TopRadius * 0.98f, HipRadius, MathF.Sin(q * MathF.PI * 0.5f));
            }
            else
            {
                var q = (u - 0.7f) / 0.3f;
                y = HipHeight * RoseMath.Lerp(0.85f, 1f, MathF.Sin(q * MathF.PI * 0.5f));
                r = HipRadius * MathF.Cos(q * MathF.PI * 0.5f);
            }
            return PointAt(1f) + t * y + r * (MathF.Cos(a) * side + MathF.Sin(a) * front);
        }

        mesh.AddSurface(14, Sides + 4, Surface, (u, _) => RoseMath.Mix(StemColour(1f), StemColour(1f) * new Vector4(0.8f, 0.9f, 0.7f, 1f), u));
    }

    private void AddThorn(MeshBuilder mesh, int i)
    {
        var count = Math.Max(ThornCount, 1);
        var at = RoseMath.Lerp(0.1f, 0.86f, (i + 0.5f + 0.35f * RoseMath.SignedHash(i, Seed)) / count);
        var azimuth = i * RoseMath.GoldenAngle + RoseMath.Hash(i + 17, Seed) * 0.8f;
        var size = ThornSize * RoseMath.Lerp(1.15f, 0.7f, at) * (1 + 0.2f * RoseMath.SignedHash(i + 29, Seed));
        var (t, side, front) = Frame(at);
        var outward = MathF.Cos(azimuth) * side + MathF.Sin(azimuth) * front;
        var across = Vector3.Cross(t, outward);
        var centre = PointAt(at);
        var radius = RadiusAt(at);
        var height = 0.85f * size;
        var baseHalf = 0.5f * size;

        Vector3 Surface(float u, float v)
        {
            // Base: an ellipse on the stem's surface, longer along the stem; the point hooks downwards.
            var a = v * MathF.Tau;
            var k = MathF.Pow(u, 0.75f);
            var ring = t * (MathF.Cos(a) * baseHalf) + across * (MathF.Sin(a) * baseHalf * 0.55f);
            var lift = height * u;
            var hook = -t * (0.55f * height * u * u);
            return centre + outward * (radius * 0.85f + lift) + ring * (1 - k) + hook;
        }

        mesh.AddSurface(6, 10, Surface, (u, _) => RoseMath.Mix(StemColour(at), RoseMath.Rgb(ThornColour), RoseMath.SmoothStep(0.15f, 0.9f, u)));
    }

    private void AddSepal(MeshBuilder mesh, int i)
    {
        var count = Math.Max(SepalCount, 1);
        var azimuth = i * MathF.Tau / count + 0.4f + 0.15f * RoseMath.SignedHash(i, Seed + 5);
        var length = SepalLength * (1 + 0.12f * RoseMath.SignedHash(i + 7, Seed));
        var (t, side, front) = Frame(1f);
        var outward = MathF.Cos(azimuth) * side + MathF.Sin(azimuth) * front;
        var across = Vector3.Cross(t, outward);
        var root = PointAt(1f) + t * (HipHeight * 0.35f) + outward * (HipRadius * 0.8f);

        Vector3 Surface(float u, float v)
        {
            // The midline leaves the hip sideways, then arcs down.
            var s = 2 * v - 1;
            var phi = 1.25f + 1.2f * u * u;
            var along = Vector3.Zero;
            const int steps = 12;
            for (var q = 0; q < steps; q++)
            {
                var uu = (q + 0.5f) / steps * u;
                var ph = 1.25f + 1.2f * uu * uu;
                along += (MathF.Sin(ph) * outward + MathF.Cos(ph) * t) * (u / steps);
            }
            var w = SepalWidth * MathF.Pow(1 - u, 0.9f) * RoseMath.Lerp(0.6f, 1f, RoseMath.SmoothStep(0f, 0.2f, u));
            var up = MathF.Cos(phi) * outward - MathF.Sin(phi) * t;
            return root + along * length + across * (s * w) + up * (-0.25f * s * s * w);
        }

        mesh.AddSurface(10, 4, Surface, (u, _) => RoseMath.Mix(RoseMath.Rgb(SepalColour), RoseMath.Rgb(SepalColour) * 0.8f, u) with { W = 1f }, SurfaceSides.Both, 0.04f);
    }

    /// <summary>Deeper green at the ground, fresher under the flower.</summary>
    private Vector4 StemColour(float u) => RoseMath.Mix(RoseMath.Rgb(GroundColour), RoseMath.Rgb(Colour), MathF.Sqrt(Math.Clamp(u, 0f, 1f)));
}
