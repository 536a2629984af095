using System;
using System.Numerics;
using Velloria.Engine.Scene3D;
using Color = Velloria.Engine.Color;

namespace Velloria.App.Roses.Models;

/// <summary>
/// A small mound of earth round the foot of a stem, centred on the origin: a low crumbly dome of dark
/// soil, lumpier and lighter-flecked towards its top, its rim sinking into the ground. The colours are
/// the part's own (vertex colours); its material stays white.
/// </summary>
public sealed class SoilMesh : ProceduralMesh
{
    /// <summary>Radius of the mound at the ground and its height at the centre.</summary>
    public float Radius = 3.2f, Height = 1.1f;

    /// <summary>Lumps: their size as a part of the height, and the seed of their placing.</summary>
    public float Lumpiness = 0.22f;

    public int Seed = 7;

    public int Rings = 12, Segments = 48;

    /// <summary>Colour of the soil, and of its lighter crumbs.</summary>
    public Color Colour = new(0.24f, 0.15f, 0.11f), CrumbColour = new(0.42f, 0.3f, 0.22f);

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
            // u = 0 at the top, 1 at the rim, which dips a little below the ground.
            var a = v * MathF.Tau;
            var r = Radius * u;
            var dome = Height * MathF.Pow(MathF.Max(0f, 1f - u * u), 0.8f) - 0.08f * Height * u * u;
            var lump = Lumpiness * Height * Noise(r * MathF.Sin(a), r * MathF.Cos(a)) * MathF.Sin(MathF.PI * MathF.Min(u * 1.2f, 1f));
            return new Vector3(r * MathF.Sin(a), dome + lump, r * MathF.Cos(a));
        }

        Vector4 Shade(float u, float v)
        {
            var a = v * MathF.Tau;
            var r = Radius * u;
            var fleck = MathF.Max(0f, Noise(r * MathF.Sin(a) * 3.1f + 7f, r * MathF.Cos(a) * 3.1f - 3f));
            var c = RoseMath.Mix(RoseMath.Rgb(Colour), RoseMath.Rgb(CrumbColour), fleck * fleck * 1.4f);
            // Darker where the mound meets the ground and round the stem's foot.
            var tone = RoseMath.Lerp(0.8f, 1f, RoseMath.SmoothStep(0f, 0.25f, u)) * RoseMath.Lerp(1f, 0.6f, RoseMath.SmoothStep(0.75f, 1f, u));
            return (c * tone) with { W = 1f };
        }

        mesh.AddSurface(Math.Max(Rings, 2), Math.Max(Segments, 6), Surface, Shade);
    }

    /// <summary>Smooth value noise in about −1..1, repeatable by <see cref="Seed"/>.</summary>
    private float Noise(float x, float z)
    {
        var (ix, iz) = ((int)MathF.Floor(x), (int)MathF.Floor(z));
        var (fx, fz) = (x - ix, z - iz);
        var (sx, sz) = (fx * fx * (3 - 2 * fx), fz * fz * (3 - 2 * fz));
        float H(int i, int j) => RoseMath.SignedHash(i * 7349 + j * 1913, Seed);
        var top = RoseMath.Lerp(H(ix, iz), H(ix + 1, iz), sx);
        var bottom = RoseMath.Lerp(H(ix, iz + 1), H(ix + 1, iz + 1), sx);
        return RoseMath.Lerp(top, bottom, sz);
    }
}
