using System;
using System.Collections.Generic;
using System.Numerics;

namespace Velloria.App.Roses.Models;

/// <summary>
/// One petal in one pose with every parameter resolved (angles in radians): its surface and its colours.
/// The petal stands on a ring round the y axis at angle <see cref="Theta"/>, its base at
/// <see cref="BaseRadius"/>, <see cref="BaseHeight"/>. Its midline rises from the base, flaring out of the
/// receptacle (<see cref="Bowl"/>), leaning out by <see cref="Lean"/> and bending back towards its end by
/// <see cref="Curl"/>; across, it is an arc that hugs the axis (<see cref="Wrap"/>) and cups
/// (<see cref="Cup"/>), its margins rolling back near the end (<see cref="EdgeCurl"/>).
/// </summary>
internal sealed class PetalForm
{
    private const int ProfileSteps = 48;

    /// <summary>The furthest a petal's edge turns round the axis from its midline, radians.</summary>
    private const float MaxHalfTurn = 2.3f;

    private Vector2[]? _profile;
    private float[]? _angles;

    public float Theta, BaseRadius, BaseHeight;
    public float Length, Width, Claw, WidestAt;
    public PetalTip Tip;
    public float TipDepth, Cup, Bowl, Ruffle, RufflePhase, Twist, EdgeCurl;
    public int RuffleWaves;
    public float Lean, Curl, Wrap;
    public int Segments, Divisions;
    public float Tone = 1f;

    /// <summary>Outwards from the axis, along the ring, and up.</summary>
    public Vector3 Radial => new(MathF.Sin(Theta), 0, MathF.Cos(Theta));

    public Vector3 Side => new(MathF.Cos(Theta), 0, -MathF.Sin(Theta));

    public Vector3 Base => Radial * BaseRadius + Vector3.UnitY * BaseHeight;

    /// <summary>
    /// Adds the petal as one sheet for a two-sided material. Its front is the outer side (v runs the other way
    /// round), so the material's back shade darkens the inside of the cup.
    /// </summary>
    public void Add(MeshBuilder mesh)
    {
        EnsureProfile();
        mesh.AddSurface(Segments, Divisions, (u, v) => Point(u, 1 - v), (u, v) => Colour(u, 1 - v));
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
        // A narrow ring cannot take a wide petal all round: the arc eases off before its edges would meet
        // behind the axis (at most MaxHalfTurn either side of the midline).
        var kMax = MaxHalfTurn / MathF.Max(w, 1e-3f);
        k = k * kMax / MathF.Pow(MathF.Pow(k, 4) + MathF.Pow(kMax, 4), 0.25f);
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
