using System;
using System.Numerics;
using Velloria.Engine.Scene3D;

namespace Velloria.App.Roses.Models;

/// <summary>
/// A rose seed waiting to be fed, centred on the origin: a plump teardrop with soft ridges, warm brown and
/// glossier towards its shoulder, and a first green shoot with two seed leaves peeping out of its tip.
/// The colours are in the vertex colours; the material stays white.
/// </summary>
public sealed class SeedMesh : ProceduralMesh
{
    /// <summary>Height and radius of the seed.</summary>
    public float Height = 5f, Radius = 2f;

    /// <summary>Ridges round the seed and their depth as a part of the radius.</summary>
    public int Ridges = 9;

    public float RidgeDepth = 0.05f;

    /// <summary>Length of the shoot above the tip (0 for none) and the size of its seed leaves.</summary>
    public float Shoot = 1.6f, SeedLeaf = 1.1f;

    /// <summary>Quads along and round the seed.</summary>
    public int Segments = 28, Sides = 36;

    internal float TipHeight => Height * 0.5f;

    protected override void Build(Mesh mesh)
    {
        var builder = new MeshBuilder();
        Build(builder);
        builder.WriteTo(mesh);
    }

    internal void Build(MeshBuilder mesh)
    {
        AddBody(mesh);
        if (Shoot > 0)
        {
            AddShoot(mesh);
            AddSeedLeaf(mesh, 1f);
            AddSeedLeaf(mesh, -1f);
        }
    }

    internal float RadiusAt(float u, float a)
    {
        // u = 0 at the round bottom, 1 at the tip: fuller below, drawn to a soft point above.
        var profile = MathF.Pow(MathF.Max(0f, MathF.Sin(MathF.PI * u)), 0.75f) * (1 - 0.28f * u * u) * RoseMath.Lerp(1f, 0.9f, u);
        var ridge = 1 - RidgeDepth * (0.5f + 0.5f * MathF.Cos(Ridges * a)) * MathF.Sin(MathF.PI * u);
        return Radius * profile * ridge;
    }

    private void AddBody(MeshBuilder mesh)
    {
        Vector3 Surface(float u, float v)
        {
            var a = -v * MathF.Tau;
            var y = -Height * 0.5f * MathF.Cos(MathF.PI * u);
            var r = RadiusAt(u, a);
            var lean = 0.12f * Radius * MathF.Sin(MathF.PI * u) * u;
            return new Vector3(r * MathF.Sin(a) + lean, y, r * MathF.Cos(a));
        }

        Vector4 Colour(float u, float v)
        {
            var a = v * MathF.Tau;
            var ridge = 0.5f + 0.5f * MathF.Cos(Ridges * a);
            var dark = new Vector4(0.24f, 0.12f, 0.07f, 1f);
            var warm = new Vector4(0.55f, 0.31f, 0.17f, 1f);
            var c = RoseMath.Mix(dark, warm, RoseMath.SmoothStep(0.05f, 0.75f, u));
            c = RoseMath.Mix(c, c * 1.25f, ridge * 0.5f) with { W = 1f };
            return Vector4.Min(c, Vector4.One);
        }

        mesh.AddSurface(Segments, Sides, Surface, Colour);
    }

    private Vector3 ShootPoint(float u)
    {
        var top = new Vector3(0.12f * Radius, TipHeight * 0.96f, 0);
        return top + new Vector3(0.25f * Shoot * u * u, Shoot * u, 0.1f * Shoot * u);
    }

    private void AddShoot(MeshBuilder mesh)
    {
        var radius = MathF.Max(0.06f, Radius * 0.07f);
        Vector3 Surface(float u, float v)
        {
            var c = ShootPoint(u);
            var t = Vector3.Normalize(ShootPoint(MathF.Min(u + 1e-3f, 1f)) - ShootPoint(MathF.Max(u - 1e-3f, 0f)));
            var n = RoseMath.Perpendicular(t);
            var b = Vector3.Cross(t, n);
            var a = v * MathF.Tau;
            return c + radius * (1 - 0.3f * u) * (MathF.Cos(a) * b + MathF.Sin(a) * n);
        }

        mesh.AddSurface(8, 8, Surface, (u, _) => RoseMath.Mix(new Vector4(0.62f, 0.72f, 0.36f, 1f), new Vector4(0.42f, 0.7f, 0.34f, 1f), u));
    }

    private void AddSeedLeaf(MeshBuilder mesh, float sign)
    {
        var root = ShootPoint(1f);
        var dir = Vector3.Normalize(new Vector3(sign * 0.9f, 0.55f, sign * 0.25f));
        var lateral = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        var up = Vector3.Normalize(Vector3.Cross(dir, lateral));
        var length = SeedLeaf;

        Vector3 Surface(float u, float v)
        {
            var s = 2 * v - 1;
            var w = length * 0.42f * MathF.Pow(MathF.Max(0f, MathF.Sin(MathF.PI * MathF.Pow(u, 0.8f))), 0.9f);
            var x = s * w;
            var mid = root + dir * (length * u) - Vector3.UnitY * (0.25f * length * u * u);
            return mid + lateral * x + up * (0.5f * x * x / MathF.Max(length * 0.42f, 1e-3f));
        }

        mesh.AddSurface(10, 6, Surface, (u, _) => RoseMath.Mix(new Vector4(0.45f, 0.72f, 0.35f, 1f), new Vector4(0.62f, 0.86f, 0.45f, 1f), u), SurfaceSides.Both, 0.02f);
    }
}
