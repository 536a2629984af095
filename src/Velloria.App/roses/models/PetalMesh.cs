using System;
using Velloria.Engine.Scene3D;

namespace Velloria.App.Roses.Models;

/// <summary>
/// One rose petal, petal <see cref="Index"/> of a layer round the flower's axis, built where it stands in
/// the layer (the layer's object is the mesh space). The petal is a thin sheet: a claw at the base widening
/// to a round, pointed or notched end, cupped across, its midline rising from the receptacle and bending
/// back towards the end, the side edges rolling outwards. Later petals of a layer stand a little further
/// out and lower and lean further, so a layer reads as a whorl rather than a ring of copies.
/// <para>
/// The mesh is the open petal. Its bend weights (x: the whole petal, y: the end, z and w: the two halves)
/// and the bends this component gives the <see cref="SkinnedMeshRenderer"/> beside it close it into a bud as
/// the animator's blend (<see cref="Blend"/>) goes from 1 to 0, and open it wider above 1: the hinge at the
/// base, the curl of the end and the halves wrapping round the centre.
/// </para>
/// </summary>
public sealed class PetalMesh : ProceduralMesh
{
    private bool _madeBends;

    /// <summary>Which petal of the layer this is (0 first).</summary>
    public int Index;

    /// <summary>Petals in the layer (sets the spacing of an even ring).</summary>
    public int Count = 5;

    /// <summary>Distance of the first petal's base from the axis; each following petal stands <see cref="RadiusStep"/> further out.</summary>
    public float Radius = 0.6f, RadiusStep = 0.06f;

    /// <summary>Height of the first petal's base; each following one is <see cref="HeightStep"/> lower.</summary>
    public float Height, HeightStep = 0.02f;

    /// <summary>Direction of the first petal, degrees about the axis.</summary>
    public float Phase;

    /// <summary>Petals follow each other by the golden angle (a spiral) instead of standing evenly round the ring.</summary>
    public bool GoldenSpiral;

    /// <summary>How much further the last petal of the layer leans and curls back than the first, degrees.</summary>
    public float LeanSpread = 8f, CurlSpread;

    /// <summary>How much longer (a part of the length) and how much less hugging the last petal is than the first.</summary>
    public float LengthSpread, WrapSpread;

    /// <summary>Random variation of size, direction and pose between petals (0 none), and its seed.</summary>
    public float Jitter = 0.15f;

    public int Seed = 1;

    /// <summary>Length of the petal along its midline, and half its width at the widest.</summary>
    public float Length = 6f, Width = 2.6f;

    /// <summary>Width at the base as a part of the full width, and where along the petal (0 base, 1 end) it is widest.</summary>
    public float Claw = 0.3f, WidestAt = 0.62f;

    /// <summary>Shape of the end, and the depth of its notch or the bulge of its round, as a part of the length.</summary>
    public PetalTip Tip = PetalTip.Round;

    public float TipDepth = 0.12f;

    /// <summary>Curvature across the petal: 1 turns the edge of the widest part one radian out of the plane.</summary>
    public float Cup = 0.55f;

    /// <summary>Flare of the base out of the receptacle before it rises, radians added at the base.</summary>
    public float Bowl = 0.45f;

    /// <summary>Waves along the edge as a part of the width, and their number of half waves across.</summary>
    public float Ruffle;

    public int RuffleWaves = 5;

    /// <summary>Turn of the petal about its midline from base to end, degrees.</summary>
    public float Twist;

    /// <summary>Roll of the side edges outwards near the end, as a part of the width.</summary>
    public float EdgeCurl = 0.25f;

    /// <summary>The open petal: lean of the midline from upright and bend of the end, degrees (positive bends back).</summary>
    public float Lean = 30f, Curl = 35f;

    /// <summary>The open petal: how closely it hugs the axis across its width (1 wraps round it).</summary>
    public float Wrap = 0.35f;

    /// <summary>The bud: lean, end curl (negative curls in over the centre) and wrap when the blend is 0.</summary>
    public float ClosedLean = 4f, ClosedCurl = -25f, ClosedWrap = 0.9f;

    /// <summary>The animator blend that opens the petal (0 bud, 1 open).</summary>
    public string Blend = "Openness";

    /// <summary>Quads along and across the petal.</summary>
    public int Segments = 16, Divisions = 12;

    /// <summary>Brightness of the vertex colours (inner layers sit deeper in the bloom).</summary>
    public float Tone = 1f;

    protected override void Build(Mesh mesh)
    {
        var builder = new MeshBuilder();
        var shape = Shape(Index);
        shape.Add(builder, withBends: true);
        builder.WriteTo(mesh);

        var renderer = GameObject?.GetComponent<SkinnedMeshRenderer>();
        if (renderer is not null && (renderer.Bends.Count == 0 || _madeBends))
        {
            renderer.Bends.Clear();
            renderer.Bends.AddRange(shape.Bends(Blend));
            _madeBends = true;
        }
    }

    /// <summary>The geometry of petal <paramref name="index"/> of this layer, open.</summary>
    internal PetalShape Shape(int index) => Shape(index, Lean, Curl, Wrap);

    /// <summary>The geometry of petal <paramref name="index"/> with the given open pose (degrees).</summary>
    internal PetalShape Shape(int index, float lean, float curl, float wrap)
    {
        var count = Math.Max(Count, 1);
        var t = count > 1 ? Math.Clamp(index / (count - 1f), 0f, 1f) : 0f;
        var j1 = RoseMath.SignedHash(index, Seed) * Jitter;
        var j2 = RoseMath.SignedHash(index + 101, Seed) * Jitter;
        var j3 = RoseMath.SignedHash(index + 211, Seed) * Jitter;
        var step = GoldenSpiral ? RoseMath.GoldenAngle : MathF.Tau / count;
        var spread = LeanSpread * t + j2 * 8f;
        var curlSpread = CurlSpread * t;
        return new PetalShape
        {
            Theta = Deg(Phase) + index * step + j1 * 0.35f,
            BaseRadius = Radius + index * RadiusStep,
            BaseHeight = Height - index * HeightStep,
            Length = Length * (1 + LengthSpread * t) * (1 + 0.2f * j2),
            Width = Width * (1 + 0.15f * j3),
            Claw = Claw,
            WidestAt = WidestAt,
            Tip = Tip,
            TipDepth = TipDepth,
            Cup = Cup,
            Bowl = Bowl,
            Ruffle = Ruffle,
            RuffleWaves = RuffleWaves,
            RufflePhase = RoseMath.Hash(index + 307, Seed) * MathF.Tau,
            Twist = Deg(Twist) * (1 + j1),
            EdgeCurl = EdgeCurl * (1 + j3),
            Lean = Deg(lean + spread),
            Curl = Deg(curl + curlSpread) * (1 + 0.3f * j3),
            Wrap = MathF.Max(0f, wrap - WrapSpread * t),
            ClosedLean = Deg(ClosedLean + spread * 0.3f),
            ClosedCurl = Deg(ClosedCurl),
            ClosedWrap = MathF.Max(0f, ClosedWrap - WrapSpread * t * 0.5f),
            Segments = Math.Max(Segments, 2),
            Divisions = Math.Max(Divisions, 2),
            Tone = Tone * (1 + 0.05f * j1),
        };
    }

    private static float Deg(float degrees) => degrees * MathF.PI / 180f;
}
