using System;
using System.Numerics;

namespace Velloria.App.Roses.Models;

/// <summary>Small numeric helpers shared by the rose part generators.</summary>
internal static class RoseMath
{
    /// <summary>The golden angle in radians: successive petals of a spiral turn by it.</summary>
    public const float GoldenAngle = 2.3999632f;

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public static float SmoothStep(float e0, float e1, float x)
    {
        var t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>A repeatable pseudo-random number in [0, 1) for an index and a seed.</summary>
    public static float Hash(int index, int seed)
    {
        unchecked
        {
            var h = (uint)(index * 374761393 + seed * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    /// <summary>A repeatable pseudo-random number in [-1, 1).</summary>
    public static float SignedHash(int index, int seed) => Hash(index, seed) * 2 - 1;

    public static Vector3 Bezier(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
    {
        var m = 1 - t;
        return m * m * m * a + 3 * m * m * t * b + 3 * m * t * t * c + t * t * t * d;
    }

    /// <summary>Any unit vector at right angles to <paramref name="v"/>.</summary>
    public static Vector3 Perpendicular(Vector3 v)
    {
        var other = MathF.Abs(v.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        return Vector3.Normalize(Vector3.Cross(v, other));
    }

    /// <summary>Points on a circular arc of curvature <paramref name="k"/> at arc length <paramref name="s"/>: (along, depth).</summary>
    public static Vector2 Arc(float k, float s)
    {
        var a = k * s;
        if (MathF.Abs(a) < 1e-3f) return new Vector2(s, 0.5f * k * s * s);
        return new Vector2(MathF.Sin(a) / k, (1 - MathF.Cos(a)) / k);
    }

    public static Vector4 Mix(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>An engine colour as a vector, opaque.</summary>
    public static Vector4 Rgb(Velloria.Engine.Color c) => new(c.R, c.G, c.B, 1f);
}
