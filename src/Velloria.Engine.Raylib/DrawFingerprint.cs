using System.Numerics;
using System.Runtime.CompilerServices;

namespace Velloria.Engine.Raylib;

/// <summary>
/// A 64-bit digest of what a layer draws (positions, colours, texts, pictures and their versions), built afresh
/// each frame without allocating: when two frames' digests match, the layer drawn for the first is drawn again
/// from its cached picture instead of being drawn anew. Objects count by identity, strings by their text.
/// </summary>
internal struct DrawFingerprint
{
    private const ulong Seed = 0x9E3779B97F4A7C15UL;
    private ulong _hash;
    private bool _started;

    public readonly ulong Value => _hash;

    public void Add(ulong value)
    {
        if (!_started)
        {
            _hash = Seed;
            _started = true;
        }
        var h = _hash ^ (value * 0xC2B2AE3D27D4EB4FUL);
        h = BitOperations.RotateLeft(h, 31) * 0x9E3779B97F4A7C15UL;
        _hash = h ^ (h >> 29);
    }

    public void Add(int value) => Add((ulong)(uint)value);

    public void Add(bool value) => Add(value ? 1UL : 2UL);

    public void Add(float value) => Add((ulong)BitConverter.SingleToUInt32Bits(value));

    public void Add(Vector2 v)
    {
        Add(v.X);
        Add(v.Y);
    }

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Color c)
    {
        Add(c.R);
        Add(c.G);
        Add(c.B);
        Add(c.A);
    }

    public void Add(in Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14);
        Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
        Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34);
        Add(m.M41); Add(m.M42); Add(m.M43); Add(m.M44);
    }

    /// <summary>An object by identity (null counts too).</summary>
    public void AddIdentity(object? o) => Add(o is null ? 0UL : (ulong)(uint)RuntimeHelpers.GetHashCode(o) | 1UL << 40);

    /// <summary>A text by its characters.</summary>
    public void Add(string? s) => Add(s is null ? 0UL : (ulong)(uint)string.GetHashCode(s.AsSpan()) | (ulong)s.Length << 32);
}
