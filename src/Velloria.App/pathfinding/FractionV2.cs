/*
 * Does the exact slope and intercept arithmetic with which LineInGridCheckerV2 finds the cells a
 * line crosses. The two-argument constructor passes its values through Reduce, and the operators
 * build their results with it, so results come out in lowest terms with the sign on the numerator.
 * Equality and hashing rely on that form. Operators use checked arithmetic and turn an overflow
 * into a FractionException through Wrap. Floor then gives the cell index without rounding.
 */
using System;

namespace Velloria.App.Pathfinding;

/// <summary>
/// An exact fraction of two 64-bit integers, always reduced, with a positive denominator and with
/// denominator 1 for zero. Arithmetic that does not fit in 64 bits raises <see cref="FractionException"/>.
/// </summary>
public readonly struct FractionV2 : IEquatable<FractionV2>
{
    public const string ZeroDenominatorMessage = "Denominator cannot be assigned a ZERO Value";
    public const string OverflowMessage = "Overflow occurred while performing arithemetic operation";
    public const string ErrorMessage = "An error occurred while performing arithemetic operation";

    public readonly long m_iNumerator;

    /// <summary>
    /// Holds 0 in a default instance, which no constructor has run on, so the members here read the
    /// Denominator property instead.
    /// </summary>
    public readonly long m_iDenominator;

    public FractionV2(long wholeNumber)
    {
        m_iNumerator = wholeNumber;
        m_iDenominator = 1;
    }

    public FractionV2(long numerator, long denominator)
    {
        if (denominator == 0) throw new FractionException(ZeroDenominatorMessage);
        try
        {
            (m_iNumerator, m_iDenominator) = Reduce(numerator, denominator);
        }
        catch (Exception e) when (e is not FractionException)
        {
            throw Wrap(e);
        }
    }

    /// <summary>
    /// For 1/6 + 1/4 the gcd is 2, the scales are 2 and 3, and the result is (2 + 3)/12 = 5/12.
    /// </summary>
    public static FractionV2 operator +(FractionV2 a, FractionV2 b)
    {
        try
        {
            // Over the least common denominator, which keeps the intermediate products as small as they can be.
            var gcd = Gcd(a.Denominator, b.Denominator);
            var aScale = b.Denominator / gcd;
            var bScale = a.Denominator / gcd;
            var numerator = checked((a.m_iNumerator * aScale) + (b.m_iNumerator * bScale));
            var denominator = checked(a.Denominator * aScale);
            return new FractionV2(numerator, denominator);
        }
        catch (Exception e) when (e is not FractionException)
        {
            // The filter lets a FractionException pass unchanged, so only other failures are
            // wrapped, with the cause kept as the inner exception.
            throw Wrap(e);
        }
    }

    public static FractionV2 operator -(FractionV2 a)
    {
        try
        {
            return new FractionV2(checked(-a.m_iNumerator), a.Denominator);
        }
        catch (Exception e) when (e is not FractionException)
        {
            throw Wrap(e);
        }
    }

    public static FractionV2 operator -(FractionV2 a, FractionV2 b) => a + (-b);

    /// <summary>
    /// For 2/3 * 3/4, g1 is 2 and g2 is 3, which leaves (1 * 1)/(1 * 2) = 1/2.
    /// </summary>
    public static FractionV2 operator *(FractionV2 a, FractionV2 b)
    {
        try
        {
            // Cross-reduce first, so that the product of reduced fractions overflows only when the result does.
            var g1 = Gcd(a.m_iNumerator, b.Denominator);
            var g2 = Gcd(b.m_iNumerator, a.Denominator);
            var numerator = checked((a.m_iNumerator / g1) * (b.m_iNumerator / g2));
            var denominator = checked((a.Denominator / g2) * (b.Denominator / g1));
            return new FractionV2(numerator, denominator);
        }
        catch (Exception e) when (e is not FractionException)
        {
            throw Wrap(e);
        }
    }

    /// <summary>
    /// Lets whole numbers mix with fractions, as in k * x + b of the line check.
    /// </summary>
    public static implicit operator FractionV2(long wholeNumber) => new(wholeNumber);

    public static explicit operator double(FractionV2 f) => f.ToDouble();

    /// <summary>
    /// Rounds to double precision, unlike Floor, which stays in integers.
    /// </summary>
    public double ToDouble() => (double)m_iNumerator / Denominator;

    /// <summary>The greatest whole number not above the fraction, computed exactly.</summary>
    public long Floor()
    {
        var q = m_iNumerator / Denominator;
        // Integer division cuts towards zero, so a negative remainder means the quotient is one
        // too high: -7/2 gives -3 remainder -1, hence -4, while 7/2 stays 3.
        return m_iNumerator % Denominator < 0 ? q - 1 : q;
    }

    public bool Equals(FractionV2 other) => m_iNumerator == other.m_iNumerator && Denominator == other.Denominator;

    public override bool Equals(object? obj) => obj is FractionV2 other && Equals(other);

    /// <summary>
    /// Hashes the Denominator property, as Equals compares it, so a default value and 0/1 match in
    /// both.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(m_iNumerator, Denominator);

    public static bool operator ==(FractionV2 a, FractionV2 b) => a.Equals(b);

    public static bool operator !=(FractionV2 a, FractionV2 b) => !a.Equals(b);

    public override string ToString() => m_iNumerator + "/" + Denominator;

    // default(FractionV2) is zero: read its denominator as 1.
    private long Denominator => m_iDenominator == 0 ? 1 : m_iDenominator;

    private static (long Numerator, long Denominator) Reduce(long numerator, long denominator)
    {
        if (numerator == 0) return (0, 1);
        var gcd = Gcd(numerator, denominator);
        numerator /= gcd;
        denominator /= gcd;
        // Gcd is positive here, so the signs survive the division; a negative denominator flips
        // both: 6/-4 becomes 3/-2, then -3/2.
        if (denominator < 0)
        {
            numerator = checked(-numerator);
            denominator = checked(-denominator);
        }

        return (numerator, denominator);
    }

    /// <summary>Euclid's algorithm on the absolute values; 1 when both are 0.</summary>
    private static long Gcd(long a, long b)
    {
        a = Math.Abs(a);
        b = Math.Abs(b);
        while (b != 0) (a, b) = (b, a % b);
        // Returning 1 rather than 0 keeps the callers' divisions valid.
        return a == 0 ? 1 : a;
    }

    private static FractionException Wrap(Exception e) =>
        e is OverflowException ? new FractionException(OverflowMessage, e) : new FractionException(ErrorMessage, e);
}
