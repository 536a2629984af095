using System;
using System.Numerics;
using Velloria.Engine.Scene3D;

namespace Velloria.App.Roses.Models;

/// <summary>
/// A flat disc in its object's x-z plane, facing +y, whose vertex alpha falls off smoothly from the centre
/// to nothing at the rim: drawn with a transparent material it is a soft shadow on the ground, or (turned
/// to face a camera) a glow. The colour is the material's; the vertex colours are white. Rings crowd
/// towards the centre, where the falloff is steepest.
/// </summary>
public sealed class SoftDiscMesh : ProceduralMesh
{
    /// <summary>Radius of the disc, and the scale of its depth (z) against its width (x).</summary>
    public float Radius = 6f, Depth = 1f;

    /// <summary>How sharply the alpha falls off: 1 a long soft fade, higher a tighter core.</summary>
    public float Falloff = 2.5f;

    /// <summary>Alpha at the centre, and the part of the radius it keeps before it starts to fall off.</summary>
    public float Core = 1f, Plateau;

    public int Rings = 10, Segments = 48;

    protected override void Build(Mesh mesh)
    {
        var builder = new MeshBuilder();
        Vector3 Surface(float u, float v)
        {
            var a = -v * MathF.Tau;
            var r = Radius * u * u;
            return new Vector3(r * MathF.Sin(a), 0f, r * MathF.Cos(a) * Depth);
        }

        Vector4 Shade(float u, float v)
        {
            var plateau = Math.Clamp(Plateau, 0f, 0.95f);
            var x = MathF.Max(0f, u * u - plateau) / (1f - plateau);
            // A Gaussian-like fall that reaches exactly nothing at the rim.
            var alpha = Core * (MathF.Exp(-Falloff * x * x * 2f) - MathF.Exp(-Falloff * 2f)) / (1f - MathF.Exp(-Falloff * 2f));
            return new Vector4(1f, 1f, 1f, Math.Clamp(alpha, 0f, 1f));
        }

        builder.AddSurface(Math.Max(Rings, 1), Math.Max(Segments, 3), Surface, Shade);
        builder.WriteTo(mesh);
        // Flat: every normal straight up (the centre point's own derivative is no help).
        var normals = mesh.Normals;
        for (var i = 0; i < normals.Length; i++) normals[i] = Vector3.UnitY;
        mesh.MarkChanged();
    }
}
