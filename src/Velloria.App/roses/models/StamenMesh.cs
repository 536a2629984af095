using System;
using System.Numerics;
using Velloria.Engine.Scene3D;
using Color = Velloria.Engine.Color;

namespace Velloria.App.Roses.Models;

/// <summary>
/// The heart of a bloom, standing on the petal attach point: either golden filaments with anthers round a
/// stigma (an open centre, in its own colours: put it on a plain renderer), or centres made of small petals
/// (a tight spiral bud, or a button eye folded in round a dimple) in the petals' shading, for a skinned
/// renderer that takes the petal colour.
/// </summary>
public sealed class StamenMesh : ProceduralMesh
{
    public StamenStyle Style = StamenStyle.Filaments;

    /// <summary>Filaments, or small petals of a bud or button.</summary>
    public int Count = 24;

    /// <summary>Radius of the ring the filaments or petals stand on.</summary>
    public float Radius = 0.7f;

    /// <summary>Height of the filaments, or length of the small petals.</summary>
    public float Height = 2.2f;

    /// <summary>Outward spread of the filaments at their tips, degrees from upright.</summary>
    public float Spread = 35f;

    /// <summary>Size of an anther.</summary>
    public float AntherSize = 0.22f;

    /// <summary>Waves on the edge of the small petals, as a part of their width.</summary>
    public float Ruffle;

    public int Seed = 5;

    /// <summary>Filaments that are shorter and stand closer in, as a part of all.</summary>
    public float InnerShare = 0.4f;

    /// <summary>Radius of the receptacle round the filaments' feet (it closes the heart up to the petals' bases).</summary>
    public float DiscRadius = 2f;

    /// <summary>Colours of the anthers, the filaments and the stigma.</summary>
    public Color AntherColour = new(0.98f, 0.74f, 0.2f), FilamentColour = new(0.93f, 0.86f, 0.55f), StigmaColour = new(0.74f, 0.72f, 0.34f);

    protected override void Build(Mesh mesh)
    {
        var builder = new MeshBuilder();
        Build(builder);
        builder.WriteTo(mesh);
    }

    internal void Build(MeshBuilder mesh)
    {
        switch (Style)
        {
            case StamenStyle.Bud:
            {
                var petals = BudPetals();
                for (var k = 0; k < petals.Count; k++) petals.Form(k, 1f).Add(mesh);
                break;
            }
            case StamenStyle.Button:
            {
                var petals = ButtonPetals();
                for (var k = 0; k < petals.Count; k++) petals.Form(k, 1f).Add(mesh);
                break;
            }
            default:
                AddDisc(mesh);
                AddStigma(mesh);
                for (var i = 0; i < Math.Max(Count, 0); i++) AddFilament(mesh, i);
                break;
        }
    }

    // A tight spiral of small petals furled round each other: the closed heart of a high-centred rose.
    private PetalLayerMesh BudPetals() => new()
    {
        Count = Math.Max(Count, 1),
        Length = new Vector2(Height * 0.8f, Height),
        Width = new Vector2(Height * 0.42f, Height * 0.6f),
        Claw = 0.5f,
        WidestAt = 0.62f,
        Tip = PetalTip.Round,
        TipDepth = 0.1f,
        Cup = 0.3f,
        Bowl = 0.2f,
        Ruffle = new Vector2(Ruffle * 0.5f, Ruffle),
        RuffleWaves = 5,
        Radius = new Vector2(Radius * 0.15f, Radius),
        Height = new Vector2(0.2f, 0f),
        GoldenSpiral = true,
        Jitter = 0.06f,
        Seed = Seed,
        Lean = new Vector2(0f, 8f),
        Curl = new Vector2(-45f, -25f),
        Wrap = new Vector2(1.15f, 1.05f),
        Roll = new Vector2(0f, 0.08f),
        Segments = 12,
        Divisions = 10,
        Tone = new Vector2(0.55f, 0.75f),
    };

    // Short petals folded in flat round a dimple: the button eye of a quartered rose.
    private PetalLayerMesh ButtonPetals() => new()
    {
        Count = Math.Max(Count, 1),
        Length = new Vector2(Height, Height),
        Width = new Vector2(Height * 0.5f, Height * 0.5f),
        Claw = 0.55f,
        WidestAt = 0.55f,
        Tip = PetalTip.Round,
        TipDepth = 0.15f,
        Cup = 0.7f,
        Bowl = 0.1f,
        Radius = new Vector2(Radius, Radius),
        Height = new Vector2(0.1f, 0.1f),
        GoldenSpiral = false,
        Jitter = 0.1f,
        Seed = Seed,
        Lean = new Vector2(50f, 50f),
        Curl = new Vector2(-150f, -150f),
        Wrap = new Vector2(0.25f, 0.25f),
        Roll = Vector2.Zero,
        Segments = 10,
        Divisions = 8,
        Tone = new Vector2(0.72f, 0.72f),
    };

    private void AddDisc(MeshBuilder mesh)
    {
        // A shallow saucer, slightly raised towards its rim, facing up.
        Vector3 Surface(float u, float v)
        {
            var a = -v * MathF.Tau;
            var r = DiscRadius * u;
            return new Vector3(r * MathF.Sin(a), 0.12f * Height * u * u - 0.05f, r * MathF.Cos(a));
        }

        var stigma = RoseMath.Rgb(StigmaColour);
        mesh.AddSurface(4, 24, Surface, (u, _) => RoseMath.Mix(stigma * 0.9f, stigma * 0.55f, u) with { W = 1f });
    }

    private void AddStigma(MeshBuilder mesh)
    {
        // A low dome with a ring of knobs: the receptacle's centre seen through the filaments.
        var r = Radius * 0.75f;
        Vector3 Surface(float u, float v)
        {
            var a = v * MathF.Tau;
            var polar = u * MathF.PI * 0.5f;
            var knobs = 1 + 0.08f * MathF.Cos(a * 9) * MathF.Sin(polar * 2);
            var rr = r * MathF.Sin(polar) * knobs;
            return new Vector3(rr * MathF.Sin(a), Height * 0.18f * MathF.Cos(polar), rr * MathF.Cos(a));
        }

        mesh.AddSurface(8, 18, Surface, (u, _) => RoseMath.Mix(RoseMath.Rgb(StigmaColour) * 1.1f, RoseMath.Rgb(StigmaColour) * 0.8f, u) with { W = 1f });
    }

    private void AddFilament(MeshBuilder mesh, int i)
    {
        var count = Math.Max(Count, 1);
        var inner = i < count * InnerShare;
        var a = i * RoseMath.GoldenAngle + RoseMath.Hash(i, Seed) * 0.3f;
        var radial = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
        var baseR = Radius * (inner ? 0.55f : 0.95f) * (1 + 0.1f * RoseMath.SignedHash(i + 3, Seed));
        var height = Height * (inner ? 0.72f : 1f) * (1 + 0.15f * RoseMath.SignedHash(i + 5, Seed));
        var spread = (Spread * (inner ? 0.6f : 1f) + 8 * RoseMath.SignedHash(i + 7, Seed)) * MathF.PI / 180f;
        var start = radial * baseR;
        var tipDir = MathF.Sin(spread) * radial + MathF.Cos(spread) * Vector3.UnitY;
        var end = start + tipDir * height;
        var ctrl = start + Vector3.UnitY * (height * 0.5f);
        var radius = MathF.Max(0.035f, AntherSize * 0.22f);

        Vector3 Point(float u) => (1 - u) * (1 - u) * start + 2 * u * (1 - u) * ctrl + u * u * end;

        Vector3 Tube(float u, float v)
        {
            var c = Point(u);
            var t = Vector3.Normalize(Point(MathF.Min(u + 1e-3f, 1f)) - Point(MathF.Max(u - 1e-3f, 0f)));
            var n = RoseMath.Perpendicular(t);
            var b = Vector3.Cross(t, n);
            var ang = v * MathF.Tau;
            return c + radius * (1 - 0.4f * u) * (MathF.Cos(ang) * b + MathF.Sin(ang) * n);
        }

        mesh.AddSurface(6, 6, Tube, (u, _) => (RoseMath.Rgb(FilamentColour) * RoseMath.Lerp(0.85f, 1f, u)) with { W = 1f });

        // The anther: a small ellipsoid lying across the filament's tip.
        var axis = Vector3.Normalize(Vector3.Cross(tipDir, RoseMath.Perpendicular(tipDir)) + 0.3f * radial);
        var side = Vector3.Normalize(Vector3.Cross(axis, tipDir));
        var up = Vector3.Cross(side, axis);
        var size = AntherSize * (inner ? 0.85f : 1f);
        var centre = end + tipDir * (size * 0.35f);

        Vector3 Anther(float u, float v)
        {
            var polar = u * MathF.PI;
            var ang = v * MathF.Tau;
            var ring = MathF.Sin(polar);
            return centre + axis * (MathF.Cos(polar) * size) + side * (ring * MathF.Sin(ang) * size * 0.5f) + up * (ring * MathF.Cos(ang) * size * 0.55f);
        }

        mesh.AddSurface(6, 8, Anther, (u, _) => (RoseMath.Rgb(AntherColour) * RoseMath.Lerp(0.8f, 1f, MathF.Sin(u * MathF.PI))) with { W = 1f });
    }
}
