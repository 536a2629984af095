using System;
using System.Numerics;
using Velloria.Engine.Scene3D;

namespace Velloria.App.Roses.Models;

/// <summary>
/// The floor of a bloom: a shallow bowl round the axis at the petals' feet, in deep petal shading. It
/// closes the gaps between the petals' bases, so no chink between them shows the backdrop.
/// </summary>
public sealed class ReceptacleMesh : ProceduralMesh
{
    /// <summary>Radius of the bowl and how far its rim rises above its centre.</summary>
    public float Radius = 3f, Depth = 1f;

    /// <summary>Height of the bowl's centre.</summary>
    public float Height;

    /// <summary>Brightness at the centre and at the rim (the gene colour multiplies it).</summary>
    public float CentreTone = 0.22f, RimTone = 0.45f;

    /// <summary>Rings and spokes of the bowl.</summary>
    public int Rings = 6, Spokes = 32;

    protected override void Build(Mesh mesh)
    {
        var builder = new MeshBuilder();
        Build(builder);
        builder.WriteTo(mesh);
    }

    internal void Build(MeshBuilder mesh)
    {
        Vector3 Surface(float u, float v)
        {
            var a = -v * MathF.Tau;
            var r = Radius * u;
            return new Vector3(r * MathF.Sin(a), Height + Depth * u * u, r * MathF.Cos(a));
        }

        Vector4 Shade(float u, float v)
        {
            var t = RoseMath.Lerp(CentreTone, RimTone, u);
            return new Vector4(t, t * 0.85f, t * 0.9f, 1f);
        }

        mesh.AddSurface(Math.Max(Rings, 1), Math.Max(Spokes, 3), Surface, Shade);
    }
}
