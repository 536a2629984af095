using System;
using System.Numerics;
using Velloria.Engine.Scene3D;

namespace Velloria.App.Roses.Models;

/// <summary>
/// One whorl of rose petals round the flower's axis, all in one mesh, in the space of the layer's object
/// (the petal attach point). The petals follow each other on a golden-angle spiral (or an even ring), each
/// a little further out, lower, longer and more open than the one before, from the layer's first petal to
/// its last: the values written as pairs (first, last) are spread over the layer's petals in between.
/// <para>
/// The mesh carries one pose per stop of <see cref="PoseStops"/> of the animator blend <see cref="Blend"/>:
/// 0 the closed bud (the <c>Bud…</c> values), 1 the open flower (the plain values), beyond 1 opened
/// further in the same direction. The <see cref="SkinnedMeshRenderer"/> beside it draws the mesh between
/// the poses round the blend. The mesh's own vertices are the open pose.
/// </para>
/// </summary>
public sealed class PetalLayerMesh : ProceduralMesh
{
    /// <summary>Blend values at which the mesh carries a pose.</summary>
    internal static readonly float[] PoseStops = [0f, 0.5f, 1f, 1.5f];

    /// <summary>Petals in the layer.</summary>
    public int Count = 5;

    /// <summary>Petals follow each other by the golden angle (a spiral) instead of standing evenly round the ring.</summary>
    public bool GoldenSpiral = true;

    /// <summary>Direction of the first petal, degrees about the axis.</summary>
    public float Phase;

    /// <summary>Random variation of size, direction and pose between petals (0 none), and its seed.</summary>
    public float Jitter = 0.1f;

    public int Seed = 1;

    /// <summary>Distance of a petal's base from the axis (first, last petal).</summary>
    public Vector2 Radius = new(0.4f, 1.4f);

    /// <summary>Height of a petal's base (first, last).</summary>
    public Vector2 Height = new(1.2f, 0.2f);

    /// <summary>Length of a petal along its midline (first, last).</summary>
    public Vector2 Length = new(5f, 8f);

    /// <summary>Half the width of a petal at its widest (first, last).</summary>
    public Vector2 Width = new(3.2f, 4.6f);

    /// <summary>Width at the base as a part of the full width, and where along the petal (0 base, 1 end) it is widest.</summary>
    public float Claw = 0.35f, WidestAt = 0.62f;

    /// <summary>Shape of the end, and the depth of its notch or the bulge of its round, as a part of the length.</summary>
    public PetalTip Tip = PetalTip.Round;

    public float TipDepth = 0.12f;

    /// <summary>Flare of the base out of the receptacle before it rises, radians added at the base.</summary>
    public float Bowl = 0.35f;

    /// <summary>Curvature across the petal beyond hugging the axis: 1 turns the edge of the widest part one radian.</summary>
    public float Cup = 0.35f;

    /// <summary>Waves along the edge as a part of the width (first, last), and their number of half waves across.</summary>
    public Vector2 Ruffle;

    public int RuffleWaves = 5;

    /// <summary>Turn of a petal about its midline from base to end, degrees.</summary>
    public float Twist;

    /// <summary>The open flower: lean of the midline from upright, degrees (first, last).</summary>
    public Vector2 Lean = new(5f, 35f);

    /// <summary>The open flower: bend of the end, degrees; positive bends it back, outwards (first, last).</summary>
    public Vector2 Curl = new(-20f, 45f);

    /// <summary>The open flower: how closely a petal hugs the axis across its width, 1 round it (first, last).</summary>
    public Vector2 Wrap = new(1f, 0.6f);

    /// <summary>The open flower: roll of the margins outwards near the end, as a part of the width (first, last).</summary>
    public Vector2 Roll = new(0.05f, 0.35f);

    /// <summary>The bud: lean, end curl (negative curls in over the centre) and wrap of a petal (first, last).</summary>
    public Vector2 BudLean = new(0f, 3f), BudCurl = new(-30f, -15f), BudWrap = new(1.1f, 1f);

    /// <summary>The bud: roll of the margins (first, last).</summary>
    public Vector2 BudRoll;

    /// <summary>The animator blend whose value picks the pose (0 bud, 1 open).</summary>
    public string Blend = "Openness";

    /// <summary>Quads along and across each petal.</summary>
    public int Segments = 18, Divisions = 14;

    /// <summary>Brightness of the vertex colours of the first and the last petal (inner petals sit deeper in the bloom).</summary>
    public Vector2 Tone = new(0.8f, 1f);

    protected override void Build(Mesh mesh)
    {
        // The poses are independent of each other and read only this component's parameters: they are sampled side
        // by side on the thread pool (the calling thread takes part), the costliest part of building a rose.
        var built = new MeshBuilder[PoseStops.Length];
        System.Threading.Tasks.Parallel.For(0, PoseStops.Length, i => built[i] = BuildPose(PoseStops[i]));
        var open = built[Array.IndexOf(PoseStops, 1f)];
        open.WriteTo(mesh);
        var poses = new MeshPose[PoseStops.Length];
        for (var i = 0; i < PoseStops.Length; i++)
            poses[i] = new MeshPose(PoseStops[i], built[i].Positions.ToArray(), built[i].Normals.ToArray());
        mesh.Poses = poses;
        var renderer = GameObject?.GetComponent<SkinnedMeshRenderer>();
        if (renderer is not null) renderer.PoseBlend = Blend;
    }

    /// <summary>Every petal of the layer at openness <paramref name="openness"/>.</summary>
    internal MeshBuilder BuildPose(float openness)
    {
        var builder = new MeshBuilder();
        for (var k = 0; k < Math.Max(Count, 1); k++) Form(k, openness).Add(builder);
        return builder;
    }

    /// <summary>Petal <paramref name="index"/> of the layer at openness <paramref name="openness"/> (0 bud, 1 open, more: further open).</summary>
    internal PetalForm Form(int index, float openness)
    {
        var count = Math.Max(Count, 1);
        var t = count > 1 ? Math.Clamp(index / (count - 1f), 0f, 1f) : 0f;
        var j1 = RoseMath.SignedHash(index, Seed) * Jitter;
        var j2 = RoseMath.SignedHash(index + 101, Seed) * Jitter;
        var j3 = RoseMath.SignedHash(index + 211, Seed) * Jitter;
        var step = GoldenSpiral ? RoseMath.GoldenAngle : MathF.Tau / count;
        // Beyond the open pose the flower goes on opening, more gently than from bud to open.
        var o = openness <= 1f ? openness : 1f + (openness - 1f) * 0.6f;
        var lean = Open(BudLean, Lean, t, o) + j2 * 6f * o;
        var curl = Open(BudCurl, Curl, t, o) * (1 + 0.3f * j3 * o);
        var wrap = MathF.Max(0f, Open(BudWrap, Wrap, t, o));
        var roll = MathF.Max(0f, Open(BudRoll, Roll, t, MathF.Min(o, 1.3f)));
        return new PetalForm
        {
            Theta = Deg(Phase) + index * step + j1 * 0.35f,
            BaseRadius = At(Radius, t),
            BaseHeight = At(Height, t),
            Length = At(Length, t) * (1 + 0.12f * j2),
            Width = At(Width, t) * (1 + 0.12f * j3),
            Claw = Claw,
            WidestAt = WidestAt,
            Tip = Tip,
            TipDepth = TipDepth,
            Cup = Cup,
            Bowl = Bowl,
            Ruffle = At(Ruffle, t) * RoseMath.Lerp(0.35f, 1f, Math.Clamp(o, 0f, 1f)),
            RuffleWaves = RuffleWaves,
            RufflePhase = RoseMath.Hash(index + 307, Seed) * MathF.Tau,
            Twist = Deg(Twist) * (1 + j1) * Math.Clamp(o, 0f, 1f),
            EdgeCurl = roll * (1 + j3),
            Lean = Deg(MathF.Min(lean, 88f)),
            Curl = Deg(Math.Clamp(curl, -120f, 130f)),
            Wrap = wrap,
            Segments = Math.Max(Segments, 2),
            Divisions = Math.Max(Divisions, 2),
            Tone = At(Tone, t) * (1 + 0.05f * j1),
        };
    }

    /// <summary>The value for ring position <paramref name="t"/> between the first and the last petal.</summary>
    private static float At(Vector2 pair, float t) => RoseMath.Lerp(pair.X, pair.Y, t);

    /// <summary>From the bud value to the open one by <paramref name="o"/>, continued in a line beyond 1.</summary>
    private static float Open(Vector2 bud, Vector2 open, float t, float o) => RoseMath.Lerp(At(bud, t), At(open, t), o);

    private static float Deg(float degrees) => degrees * MathF.PI / 180f;
}
