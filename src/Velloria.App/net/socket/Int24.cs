using System;

namespace Velloria.App.Net;

/// <summary>
/// A 24-bit unsigned integer as three bytes, most significant first. Comparisons, with another
/// <see cref="Int24"/> or with an integer, compare <see cref="ToInt"/> values.
/// </summary>
public struct Int24 : IEquatable<Int24>
{
    /// <summary>The 32-bit bounds, which the integer comparisons work within.</summary>
    public const int MaxValue = int.MaxValue;

    public const int MinValue = int.MinValue;

    private byte b0, b1, b2;

    /// <summary>Keeps the low three bytes of <paramref name="value"/>.</summary>
    public Int24(int value)
    {
        SetValue(value);
    }

    public Int24(byte _1, byte _2, byte _3)
    {
        SetValue(_1, _2, _3);
    }

    /// <summary>The three bytes, most significant first; an array of another length is ignored when set.</summary>
    public byte[] Data
    {
        readonly get => [b0, b1, b2];
        set => SetValue(value);
    }

    public byte this[int index]
    {
        readonly get => index switch
        {
            0 => b0,
            1 => b1,
            2 => b2,
            _ => throw new IndexOutOfRangeException(),
        };
        set
        {
            switch (index)
            {
                case 0: b0 = value; break;
                case 1: b1 = value; break;
                case 2: b2 = value; break;
                default: throw new IndexOutOfRangeException();
            }
        }
    }

    public void SetValue(int value)
    {
        b0 = (byte)(value >> 16);
        b1 = (byte)(value >> 8);
        b2 = (byte)value;
    }

    public void SetValue(byte _1, byte _2, byte _3)
    {
        b0 = _1;
        b1 = _2;
        b2 = _3;
    }

    /// <summary>Takes an array of exactly three bytes; any other is ignored.</summary>
    public void SetValue(byte[]? data)
    {
        if (data is not { Length: 3 }) return;
        SetValue(data[0], data[1], data[2]);
    }

    public readonly int ToInt() => (b0 << 16) | (b1 << 8) | b2;

    public readonly int GetSize() => 3;

    public override readonly string ToString() => ToInt().ToString(System.Globalization.CultureInfo.InvariantCulture);

    public readonly bool Equals(Int24 other) => ToInt() == other.ToInt();

    public override readonly bool Equals(object? obj) => obj is Int24 other && Equals(other);

    public override readonly int GetHashCode() => ToInt();

    public static bool operator ==(Int24 a, Int24 b) => a.ToInt() == b.ToInt();

    public static bool operator !=(Int24 a, Int24 b) => a.ToInt() != b.ToInt();

    public static bool operator >(Int24 a, Int24 b) => a.ToInt() > b.ToInt();

    public static bool operator <(Int24 a, Int24 b) => a.ToInt() < b.ToInt();

    public static bool operator ==(Int24 a, int b) => a.ToInt() == b;

    public static bool operator !=(Int24 a, int b) => a.ToInt() != b;

    public static bool operator >(Int24 a, int b) => a.ToInt() > b;

    public static bool operator <(Int24 a, int b) => a.ToInt() < b;
}
