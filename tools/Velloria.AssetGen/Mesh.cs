using System.Numerics;
using Raylib_cs;

namespace Velloria.AssetGen;

/// <summary>One shaded point of a parametric surface, handed to a material.</summary>
internal readonly record struct SurfacePoint(float U, float V, Vector3 Position, Vector3 Normal, Vector3 GeometricNormal, bool BackFacing);

/// <summary>
/// A triangle list with per-vertex colours. Surfaces are tessellated on the CPU and lit per vertex,
/// so the GPU only has to interpolate colours and resolve depth.
/// </summary>
internal sealed class Mesh
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector4> _colors = new();

    public Vector3 ViewDirection { get; init; } = Vector3.UnitZ;

    public int TriangleCount => _positions.Count / 3;

    /// <summary>
    /// Tessellates <paramref name="surface"/> over u,v in [0,1] and colours every vertex with <paramref name="material"/>.
    /// <paramref name="vWarp"/> can redistribute samples across v (for example, denser near a leaf's midrib).
    /// </summary>
    public void AddSurface(int nu, int nv, Func<float, float, Vector3> surface, Func<SurfacePoint, Vector4> material, Func<float, float>? vWarp = null)
    {
        var pos = new Vector3[nu + 1, nv + 1];
        var col = new Vector4[nu + 1, nv + 1];
        for (int i = 0; i <= nu; i++)
        {
            float u = i / (float)nu;
            for (int j = 0; j <= nv; j++)
            {
                float v = j / (float)nv;
                if (vWarp != null) v = vWarp(v);
                Vector3 p = surface(u, v);
                Vector3 n = NormalAt(surface, u, v);
                bool back = Vector3.Dot(n, ViewDirection) < 0;
                Vector4 c = material(new SurfacePoint(u, v, p, back ? -n : n, n, back));
                if (!float.IsFinite(p.X + p.Y + p.Z) || !float.IsFinite(c.X + c.Y + c.Z + c.W))
                    throw new InvalidOperationException($"surface produced a non-finite value at u={u}, v={v}");
                pos[i, j] = p;
                col[i, j] = c;
            }
        }

        for (int i = 0; i < nu; i++)
        {
            for (int j = 0; j < nv; j++)
            {
                AddTriangle(pos[i, j], col[i, j], pos[i + 1, j], col[i + 1, j], pos[i + 1, j + 1], col[i + 1, j + 1]);
                AddTriangle(pos[i, j], col[i, j], pos[i + 1, j + 1], col[i + 1, j + 1], pos[i, j + 1], col[i, j + 1]);
            }
        }
    }

    private void AddTriangle(Vector3 a, Vector4 ca, Vector3 b, Vector4 cb, Vector3 c, Vector4 cc)
    {
        if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-12f) return;
        _positions.Add(a); _colors.Add(ca);
        _positions.Add(b); _colors.Add(cb);
        _positions.Add(c); _colors.Add(cc);
    }

    private static Vector3 NormalAt(Func<float, float, Vector3> f, float u, float v)
    {
        const float e = 1e-3f;
        for (int attempt = 0; attempt < 4; attempt++)
        {
            float uu = Math.Clamp(u, e, 1 - e);
            Vector3 du = f(Math.Min(uu + e, 1), v) - f(Math.Max(uu - e, 0), v);
            Vector3 dv = f(uu, Math.Min(v + e, 1)) - f(uu, Math.Max(v - e, 0));
            Vector3 n = Vector3.Cross(du, dv);
            if (n.LengthSquared() > 1e-14f) return Vector3.Normalize(n);
            u += 0.01f; // degenerate apex (all v meet in one point): step inwards a little
        }
        return Vector3.UnitY;
    }

    /// <summary>Submits every triangle through rlgl; must be called inside BeginMode3D.</summary>
    public void Draw()
    {
        for (int t = 0; t < _positions.Count; t += 3)
        {
            Rlgl.CheckRenderBatchLimit(3);
            Rlgl.Begin(DrawMode.Triangles);
            for (int k = 0; k < 3; k++)
            {
                Vector4 c = Vector4.Clamp(_colors[t + k], Vector4.Zero, Vector4.One);
                Vector3 p = _positions[t + k];
                Rlgl.Color4f(c.X, c.Y, c.Z, c.W);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
            Rlgl.End();
        }
    }
}
