using System;
using System.Collections.Generic;
using System.Numerics;
using Velloria.Engine.Scene3D;

namespace Velloria.App.Roses.Models;

/// <summary>
/// One petal with every parameter resolved (angles in radians): its surface, its colours, its bend
/// weights, and the bends that take it from this pose to the closed one. The petal stands on a ring
/// round the y axis at angle <see cref="Theta"/>; its base is at <see cref="BaseRadius"/>, <see cref="BaseHeight"/>.
/// </summary>
internal sealed class PetalShape
{
    private const int ProfileSteps = 48;

    private Vector2[]? _profile;
    private float[]? _angles;

    public float Theta, BaseRadius, BaseHeight;
    public float Length, Width, Claw, WidestAt;
    public PetalTip Tip;
    public float TipDepth, Cup, Bowl, Ruffle, RufflePhase, Twist, EdgeCurl;
    public int RuffleWaves;
    public float Lean, Curl, Wrap;
    public float ClosedLean, ClosedCurl, ClosedWrap;
    public int Segments, Divisions;
    public float Tone = 1f;

    /// <summary>Outwards from the axis, along the ring, and up.</summary>
    public Vector3 Radial => new(MathF.Sin(Theta), 0, MathF.Cos(Theta));

    public Vector3 Side => new(MathF.Cos(Theta), 0, -MathF.Sin(Theta));

    public Vector3 Base => Radial * BaseRadius + Vector3.UnitY * BaseHeight;

    /// <summary>The axis the petal hinges about: turning by a positive angle leans it outwards.</summary>
    public Vector3 HingeAxis => Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Radial));

    /// <summary>
    /// Adds the petal as one sheet for a two-sided material. Its front is the outer side (v runs the other way
    /// round), so the material's back shade darkens the inside of the cup.
    /// </summary>
    public void Add(MeshBuilder mesh, bool withBends)
    {
        EnsureProfile();
        mesh.AddSurface(Segments, Divisions, (u, v) => Point(u, 1 - v), (u, v) => Colour(u, 1 - v), SurfaceSides.Front, 0f,
            withBends ? (u, v) => Weights(u, 1 - v) : null);
    }

    /// <summary>The point at (u along, v across) of the petal's surface.</summary>
    public Vector3 Point(float u, float v)
    {
        EnsureProfile();
        var s = 2 * v - 1;
        var along = Math.Clamp(u * TipFactor(s), 0f, 1f);
        var (mid, phi) = Sample(along);
        var radial = Radial;
        var side = Side;
        var tangent = MathF.Sin(phi) * radial + MathF.Cos(phi) * Vector3.UnitY;
        var inward = -MathF.Cos(phi) * radial + MathF.Sin(phi) * Vector3.UnitY;

        // The margin rolls back (outwards) beyond a fold line, more towards the end: a rolled edge that makes
        // the end look pointed.
        var w = Width * Outline(along);
        var a = MathF.Abs(s);
        const float fold = 0.55f;
        var x = s * w;
        var rollLift = 0f;
        var rollAngle = EdgeCurl * 2.4f * RoseMath.SmoothStep(0.2f, 0.95f, along);
        if (a > fold && rollAngle > 1e-4f && w > 1e-4f)
        {
            var band = w * (1 - fold);
            var d = (a - fold) * w;
            var k0 = rollAngle / band;
            var rolled = RoseMath.Arc(k0, d);
            x = MathF.Sign(s) * (fold * w + rolled.X);
            rollLift = rolled.Y;
        }
        var local = BaseRadius + mid.X * Length;
        var k = Wrap / MathF.Max(local, 0.35f) + Cup / MathF.Max(Width, 1e-3f);
        var arc = RoseMath.Arc(k, x);

        var tau = Twist * along;
        var bx = MathF.Cos(tau) * side + MathF.Sin(tau) * inward;
        var nx = -MathF.Sin(tau) * side + MathF.Cos(tau) * inward;

        var wave = Ruffle * Width * MathF.Sin(RuffleWaves * MathF.PI * 0.5f * s + RufflePhase) * along * along * (0.35f + 0.65f * a);

        return Base + (mid.X * Length) * radial + (mid.Y * Length) * Vector3.UnitY
               + arc.X * bx + (arc.Y + wave - rollLift) * nx - rollLift * 0.3f * tangent;
    }

    /// <summary>Deep at the base, full towards the end, lightest on the rim; the gene colour multiplies it.</summary>
    public Vector4 Colour(float u, float v)
    {
        var s = 2 * v - 1;
        var body = RoseMath.SmoothStep(0.05f, 0.7f, u);
        var rim = RoseMath.SmoothStep(0.72f, 1f, MathF.Max(MathF.Pow(MathF.Abs(s), 1.6f), u));
        var deep = new Vector4(0.34f, 0.24f, 0.3f, 1f);
        var mid = new Vector4(0.8f, 0.74f, 0.78f, 1f);
        var c = RoseMath.Mix(deep, mid, body);
        c = RoseMath.Mix(c, Vector4.One, rim * 0.9f);
        var scale = Math.Clamp(Tone, 0f, 1f / MathF.Max(MathF.Max(c.X, c.Y), c.Z));
        return new Vector4(c.X * scale, c.Y * scale, c.Z * scale, 1f);
    }

    /// <summary>x: the whole petal (hinge); y: the end (curl); z, w: the half on the -side and the +side (wrap).</summary>
    public Vector4 Weights(float u, float v)
    {
        var s = 2 * v - 1;
        var along = u * TipFactor(s);
        var curl = MathF.Pow(Math.Clamp((along - 0.4f) / 0.6f, 0f, 1f), 1.4f);
        var half = RoseMath.SmoothStep(0f, 1f, MathF.Abs(s)) * RoseMath.SmoothStep(0f, 0.35f, along);
        return new Vector4(1f, curl, s < 0 ? half : 0f, s > 0 ? half : 0f);
    }

    /// <summary>
    /// The bends that close this petal as <paramref name="blend"/> goes from 1 (this pose) to 0 (the closed
    /// pose): the halves first, about the petal's own midline, then the end about the middle, then the hinge.
    /// </summary>
    public List<MeshBend> Bends(string blend)
    {
        EnsureProfile();
        var hinge = HingeAxis;
        var basePoint = Base;
        var midPoint = Point(0.5f, 0.5f);
        var curlPivot = Point(0.4f, 0.5f);
        var chord = Vector3.Normalize(midPoint - basePoint);

        // Extra curvature across the petal when closed, turned into the angle its edge swings through.
        var rMid = MathF.Max(BaseRadius + _profile![ProfileSteps / 2].X * Length, 0.35f);
        var wrapAngle = Math.Clamp((ClosedWrap - Wrap) / rMid * Width * 0.5f, -1.4f, 1.4f);
        // The -side half closes towards the inside when turned about the chord by this sign.
        var sign = Vector3.Dot(Vector3.Cross(chord, -Side), InwardAt(0.5f)) >= 0 ? 1f : -1f;

        var curlDelta = ClosedCurl - Curl;
        var leanDelta = ClosedLean - Lean;
        return
        [
            Bend(blend, 2, basePoint, chord, sign * wrapAngle),
            Bend(blend, 3, basePoint, chord, -sign * wrapAngle),
            Bend(blend, 1, curlPivot, hinge, curlDelta * 0.85f),
            Bend(blend, 0, basePoint, hinge, leanDelta),
        ];
    }

    private static MeshBend Bend(string blend, int channel, Vector3 pivot, Vector3 axis, float closedRadians) => new()
    {
        Blend = blend,
        Channel = channel,
        Pivot = pivot,
        Axis = axis,
        AngleAtZero = closedRadians * 180f / MathF.PI,
        AngleAtOne = 0f,
    };

    private Vector3 InwardAt(float along)
    {
        var (_, phi) = Sample(along);
        return -MathF.Cos(phi) * Radial + MathF.Sin(phi) * Vector3.UnitY;
    }

    /// <summary>How far along the midline the end reaches at lateral position s (-1..1).</summary>
    private float TipFactor(float s)
    {
        var a = Math.Clamp(MathF.Abs(s), 0f, 1f);
        var round = 1 - MathF.Sqrt(MathF.Max(0, 1 - a * a));
        return Tip switch
        {
            PetalTip.Pointed => 1 - 0.04f * a * a,
            PetalTip.Notched => 1 - TipDepth * 0.9f * round - TipDepth * MathF.Exp(-(a * a) / 0.05f),
            _ => 1 - TipDepth * round,
        };
    }

    /// <summary>Half width along the petal as a part of <see cref="Width"/>.</summary>
    private float Outline(float u)
    {
        var widest = Math.Clamp(WidestAt, 0.1f, 0.95f);
        if (u <= widest)
        {
            var q = u / widest;
            return RoseMath.Lerp(Claw, 1f, MathF.Sin(q * MathF.PI * 0.5f));
        }
        var r = (u - widest) / (1 - widest);
        return Tip switch
        {
            PetalTip.Pointed => MathF.Pow(MathF.Max(0f, MathF.Cos(r * MathF.PI * 0.5f)), 0.85f) * 0.97f + 0.03f * (1 - r),
            PetalTip.Notched => RoseMath.Lerp(1f, 0.8f, r * r),
            _ => RoseMath.Lerp(1f, 0.62f, r * r),
        };
    }

    private void EnsureProfile()
    {
        if (_profile is not null) return;
        // Midline in (radial, up) for a unit length, integrated from its angle to the upright.
        var prof = new Vector2[ProfileSteps + 1];
        var ang = new float[ProfileSteps + 1];
        var acc = Vector2.Zero;
        for (var i = 0; i <= ProfileSteps; i++)
        {
            var u = i / (float)ProfileSteps;
            ang[i] = AngleAt(u);
            prof[i] = acc;
            if (i < ProfileSteps)
            {
                var phi = AngleAt((i + 0.5f) / ProfileSteps);
                acc += new Vector2(MathF.Sin(phi), MathF.Cos(phi)) / ProfileSteps;
            }
        }
        _profile = prof;
        _angles = ang;
    }

    private float AngleAt(float u) => Lean + Bowl * (1 - u) * (1 - u) + Curl * MathF.Pow(u, 2.2f);

    private (Vector2 Point, float Angle) Sample(float u)
    {
        var f = Math.Clamp(u, 0f, 1f) * ProfileSteps;
        var i = Math.Min((int)f, ProfileSteps - 1);
        var w = f - i;
        return (Vector2.Lerp(_profile![i], _profile[i + 1], w), RoseMath.Lerp(_angles![i], _angles[i + 1], w));
    }
}
