using System;
using System.Collections.Generic;
using System.Numerics;
using Velloria.Engine.Scene3D;

namespace Velloria.App.Roses.Models;

/// <summary>
/// Collects the triangles of a generated part from parametric surfaces, each sampled on a grid. Normals
/// are smooth, taken from the surface's own derivatives rather than from the triangles, so a coarse grid
/// still shades like the curved surface it samples. Vertex colours, and bend weights for parts that
/// bend, come from per-surface functions.
/// </summary>
internal sealed class MeshBuilder
{
    private const float Step = 1e-3f;

    public List<Vector3> Positions { get; } = new();

    public List<Vector3> Normals { get; } = new();

    public List<Vector2> Uvs { get; } = new();

    public List<Vector4> Colors { get; } = new();

    /// <summary>Bend weights per vertex (zero for surfaces added without any).</summary>
    public List<Vector4> BendWeights { get; } = new();

    public List<int> Indices { get; } = new();

    public int VertexCount => Positions.Count;

    /// <summary>Whether any surface carried bend weights.</summary>
    public bool Bends { get; private set; }

    /// <summary>
    /// Adds a grid of <paramref name="nu"/> by <paramref name="nv"/> quads sampled from <paramref name="surface"/>.
    /// The front faces the side of du × dv; with <see cref="SurfaceSides.Both"/> a reverse side follows, pushed
    /// back by <paramref name="thickness"/>.
    /// </summary>
    public void AddSurface(int nu, int nv, SurfaceFunction surface, SurfaceValue color, SurfaceSides sides = SurfaceSides.Front,
        float thickness = 0f, SurfaceValue? bendWeights = null)
    {
        if (nu < 1 || nv < 1) throw new ArgumentOutOfRangeException(nameof(nu), "A surface needs at least one quad each way.");
        if (bendWeights is not null) Bends = true;
        AddSheet(nu, nv, surface, color, bendWeights, back: false, 0f);
        if (sides == SurfaceSides.Both) AddSheet(nu, nv, surface, color, bendWeights, back: true, thickness);
    }

    /// <summary>Fills an engine mesh with what was collected.</summary>
    public void WriteTo(Mesh mesh)
    {
        var n = VertexCount;
        var colors = new Velloria.Engine.Color[n];
        for (var i = 0; i < n; i++)
        {
            var c = Vector4.Clamp(Colors[i], Vector4.Zero, Vector4.One);
            colors[i] = new Velloria.Engine.Color(c.X, c.Y, c.Z, c.W);
        }
        mesh.Vertices = Positions.ToArray();
        mesh.Normals = Normals.ToArray();
        mesh.Uvs = Uvs.ToArray();
        mesh.Colors = colors;
        mesh.BendWeights = Bends ? BendWeights.ToArray() : null;
        mesh.Triangles = Indices.ToArray();
    }

    private void AddSheet(int nu, int nv, SurfaceFunction surface, SurfaceValue color, SurfaceValue? weights, bool back, float thickness)
    {
        var first = VertexCount;
        for (var i = 0; i <= nu; i++)
        {
            var u = i / (float)nu;
            for (var j = 0; j <= nv; j++)
            {
                var v = j / (float)nv;
                var n = NormalAt(surface, u, v);
                var pos = surface(u, v);
                if (back)
                {
                    n = -n;
                    pos += n * thickness;
                }
                Positions.Add(pos);
                Normals.Add(n);
                Uvs.Add(new Vector2(u, v));
                Colors.Add(color(u, v));
                BendWeights.Add(weights?.Invoke(u, v) ?? Vector4.Zero);
            }
        }

        var row = nv + 1;
        for (var i = 0; i < nu; i++)
        for (var j = 0; j < nv; j++)
        {
            var a = first + i * row + j;
            var b = a + row;
            var c = b + 1;
            var d = a + 1;
            if (back)
            {
                Indices.Add(a); Indices.Add(c); Indices.Add(b);
                Indices.Add(a); Indices.Add(d); Indices.Add(c);
            }
            else
            {
                Indices.Add(a); Indices.Add(b); Indices.Add(c);
                Indices.Add(a); Indices.Add(c); Indices.Add(d);
            }
        }
    }

    /// <summary>
    /// The unit normal du × dv at (u, v), from central differences (one-sided at the borders). Where the
    /// surface pinches to a point the derivatives vanish; the normal is then taken a little way inside.
    /// </summary>
    internal static Vector3 NormalAt(SurfaceFunction surface, float u, float v)
    {
        for (var attempt = 0; attempt < 6; attempt++)
        {
            var n = RawNormal(surface, u, v);
            var len = n.Length();
            if (len > 1e-10f && float.IsFinite(len)) return n / len;
            var pull = 0.01f * (1 << attempt);
            u = RoseMath.Lerp(u, 0.5f, pull);
            v = RoseMath.Lerp(v, 0.5f, pull);
        }
        return Vector3.UnitY;
    }

    private static Vector3 RawNormal(SurfaceFunction surface, float u, float v)
    {
        var u0 = MathF.Max(u - Step, 0f);
        var u1 = MathF.Min(u + Step, 1f);
        var v0 = MathF.Max(v - Step, 0f);
        var v1 = MathF.Min(v + Step, 1f);
        var du = (surface(u1, v) - surface(u0, v)) / (u1 - u0);
        var dv = (surface(u, v1) - surface(u, v0)) / (v1 - v0);
        return Vector3.Cross(du, dv);
    }
}
