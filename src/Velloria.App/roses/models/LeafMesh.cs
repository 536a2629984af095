using System;
using System.Numerics;
using Velloria.Engine.Scene3D;
using Color = Velloria.Engine.Color;

namespace Velloria.App.Roses.Models;

/// <summary>
/// A rose leaf on a short stalk from the origin along +x, its upper face towards +y: a blade (or a terminal
/// leaflet with pairs of side leaflets) with a toothed outline, creased along the midrib, the halves folded
/// up a little, the tip drooping. The teeth only trim the outline; the shading follows the smooth fold.
/// The colours are the part's own (vertex colours, with the midrib and side veins); its material stays white.
/// </summary>
public sealed class LeafMesh : ProceduralMesh
{
    /// <summary>Length and half width of the (terminal) blade.</summary>
    public float Length = 8f, Width = 2.6f;

    /// <summary>Where the blade is widest (0 base, 1 tip).</summary>
    public float WidestAt = 0.4f;

    /// <summary>How drawn-out the tip is (1 a plain oval, higher narrower).</summary>
    public float TipTaper = 1.3f;

    /// <summary>Teeth along each side and their depth as a part of the width.</summary>
    public int Teeth = 11;

    public float ToothDepth = 0.08f;

    /// <summary>Rise of the halves from the midrib crease, per unit of distance from it.</summary>
    public float Fold = 0.22f;

    /// <summary>Upward curl of the sides (per unit width), drooping of the tip (part of the length), waves on the edge.</summary>
    public float Curl, Droop = 0.18f, Wave;

    /// <summary>Number of half waves along the edge.</summary>
    public int Waves = 6;

    /// <summary>Turn of the blade about its midrib from base to tip, degrees.</summary>
    public float Twist;

    /// <summary>Length of the stalk from the stem to the (first) blade.</summary>
    public float Stalk = 1.4f;

    /// <summary>Pairs of side leaflets (0 a single blade), their size against the terminal one, and their angle to the stalk in degrees.</summary>
    public int Pairs;

    public float PairScale = 0.7f, PairAngle = 55f;

    /// <summary>Quads along and across a blade.</summary>
    public int Segments = 60, Divisions = 16;

    /// <summary>Green of the upper face, of the veins, and of the stalk.</summary>
    public Color Colour = new(0.26f, 0.52f, 0.3f), VeinColour = new(0.62f, 0.78f, 0.5f), StalkColour = new(0.3f, 0.5f, 0.28f);

    /// <summary>Length of the whole leaf along x from the attach point to the tip.</summary>
    internal float Reach => Stalk + Pairs * RachisStep + Length;

    private float RachisStep => Length * 0.45f;

    protected override void Build(Mesh mesh)
    {
        var builder = new MeshBuilder();
        Build(builder);
        builder.WriteTo(mesh);
    }

    internal void Build(MeshBuilder mesh)
    {
        var rachis = Stalk + Pairs * RachisStep;
        AddStalk(mesh, rachis);
        for (var p = 0; p < Pairs; p++)
        {
            var x = Stalk + p * RachisStep + RachisStep * 0.3f;
            var scale = PairScale * (1 - 0.15f * (Pairs - 1 - p));
            var angle = PairAngle * MathF.PI / 180f;
            foreach (var sign in new[] { 1f, -1f })
            {
                var dir = new Vector3(MathF.Cos(angle), 0, sign * MathF.Sin(angle));
                AddBlade(mesh, new Vector3(x, 0, 0) + dir * 0.1f, dir, scale, p * 2 + (sign > 0 ? 0 : 1));
            }
        }
        AddBlade(mesh, new Vector3(rachis, 0, 0), Vector3.UnitX, 1f, 99);
    }

    private void AddStalk(MeshBuilder mesh, float length)
    {
        var radius = MathF.Max(0.08f, Width * 0.05f);
        Vector3 Surface(float u, float v)
        {
            var a = v * MathF.Tau;
            var r = radius * RoseMath.Lerp(1.3f, 0.75f, u);
            var sag = -Droop * 0.15f * length * u * u;
            return new Vector3(length * u + 0.05f, sag + r * MathF.Sin(a), r * MathF.Cos(a));
        }

        mesh.AddSurface(8, 8, Surface, (u, _) => RoseMath.Rgb(StalkColour));
    }

    private void AddBlade(MeshBuilder mesh, Vector3 origin, Vector3 dir, float scale, int seed)
    {
        var length = Length * scale;
        var width = Width * scale;
        var lateral = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        var twist = Twist * MathF.PI / 180f;
        var teethPhase = RoseMath.Hash(seed, 11) * 0.3f;

        Vector3 Surface(float u, float v)
        {
            // Crowd the samples across towards the midrib so the crease and the vein stay sharp.
            var s0 = 2 * v - 1;
            var s = MathF.Sign(s0) * MathF.Pow(MathF.Abs(s0), 1.5f);
            var w = width * Outline(u);
            var x = s * w * Serration(u, teethPhase);
            var ax = MathF.Sqrt(x * x + 0.0025f * width * width);
            var rise = Fold * ax + Curl * x * x / MathF.Max(width, 1e-3f)
                       + Wave * width * MathF.Sin(Waves * MathF.PI * u + (s > 0 ? 0.7f : 0f)) * s * s * RoseMath.SmoothStep(0.1f, 0.4f, u);
            var tau = twist * u;
            var side = MathF.Cos(tau) * lateral + MathF.Sin(tau) * Vector3.UnitY;
            var up = -MathF.Sin(tau) * lateral + MathF.Cos(tau) * Vector3.UnitY;
            var mid = origin + dir * (length * u) - Vector3.UnitY * (Droop * length * u * u);
            return mid + side * x + up * rise;
        }

        Vector4 Shade(float u, float v)
        {
            var s0 = 2 * v - 1;
            return LeafColour(u, MathF.Pow(MathF.Abs(s0), 1.5f));
        }

        // du x dv points to +y (the upper face) for a blade along +x; the material draws both faces.
        mesh.AddSurface(Segments, Divisions, Surface, Shade);
    }

    /// <summary>Half width along the blade as a part of <see cref="Width"/>: round at the base, drawn out to the tip.</summary>
    private float Outline(float u)
    {
        var widest = Math.Clamp(WidestAt, 0.15f, 0.85f);
        if (u <= widest)
        {
            var q = u / widest;
            return MathF.Sqrt(MathF.Max(0, 1 - (1 - q) * (1 - q))) * RoseMath.Lerp(0.15f, 1f, RoseMath.SmoothStep(0f, 0.35f, q)) * 0.97f + 0.03f * q;
        }
        var r = (u - widest) / (1 - widest);
        return MathF.Pow(MathF.Max(0, 1 - MathF.Pow(r, 2f)), TipTaper) * (1 - 0.02f * r);
    }

    /// <summary>Teeth pointing towards the tip: a slow rise and a quick drop in each period.</summary>
    private float Serration(float u, float phase)
    {
        if (Teeth <= 0 || ToothDepth <= 0) return 1f;
        var f = (u - 0.08f) / 0.88f * Teeth + phase;
        var frac = f - MathF.Floor(f);
        var tooth = frac < 0.78f ? frac / 0.78f : (1 - frac) / 0.22f;
        var fade = RoseMath.SmoothStep(0.06f, 0.2f, u) * (1 - RoseMath.SmoothStep(0.9f, 0.99f, u));
        return 1 - ToothDepth * (1 - tooth) * fade;
    }

    /// <summary>Colour across a blade (s = 0 on the midrib, 1 at the edge): a pale midrib and side veins, deeper at the base.</summary>
    internal Vector4 LeafColour(float u, float s)
    {
        var green = RoseMath.Rgb(Colour);
        var vein = RoseMath.Rgb(VeinColour);
        var tone = RoseMath.Lerp(0.72f, 1f, RoseMath.SmoothStep(0f, 0.45f, u)) * RoseMath.Lerp(0.85f, 1f, RoseMath.SmoothStep(0f, 0.5f, s));
        var c = green * tone;
        var midrib = (1 - RoseMath.SmoothStep(0f, 0.06f, s)) * (1 - RoseMath.SmoothStep(0.85f, 1f, u));
        c = Vector4.Lerp(c, vein, 0.7f * midrib);
        var f = u * 6f - MathF.Pow(s, 0.8f) * 1.6f;
        var pulse = MathF.Pow(0.5f + 0.5f * MathF.Cos(MathF.Tau * f), 14);
        var mask = RoseMath.SmoothStep(0.06f, 0.14f, s) * (1 - RoseMath.SmoothStep(0.65f, 0.9f, s)) * RoseMath.SmoothStep(0.08f, 0.18f, u) * (1 - RoseMath.SmoothStep(0.8f, 0.95f, u));
        c = Vector4.Lerp(c, vein, pulse * mask * 0.2f);
        return c with { W = 1f };
    }
}
