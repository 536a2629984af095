/*
 * Pins the exact 64-bit fraction type: construction reduces and normalises the sign, operators
 * give exact results, and whatever cannot be represented raises FractionException with a fixed
 * message.
 */
using Velloria.App.Pathfinding;

namespace Velloria.App.Tests.Pathfinding;

public class FractionV2Tests
{
    /// <summary>
    /// The sign moves to the numerator and the common divisor goes: 6/-8 becomes -3/4, and 0/-5
    /// becomes 0/1.
    /// </summary>
    [Theory]
    [InlineData(6, 8, 3, 4)]
    [InlineData(6, -8, -3, 4)]
    [InlineData(-6, -8, 3, 4)]
    [InlineData(0, -5, 0, 1)]
    [InlineData(long.MaxValue, long.MaxValue, 1, 1)]
    public void Fractions_are_kept_reduced_with_a_positive_denominator(long n, long d, long rn, long rd)
    {
        var f = new FractionV2(n, d);
        Assert.Equal((rn, rd), (f.m_iNumerator, f.m_iDenominator));
    }

    [Fact]
    public void Arithmetic_is_exact()
    {
        var third = new FractionV2(1, 3);
        var sixth = new FractionV2(1, 6);

        Assert.Equal(new FractionV2(1, 2), third + sixth);
        Assert.Equal(new FractionV2(1, 6), third - sixth);
        Assert.Equal(new FractionV2(1, 18), third * sixth);
        Assert.Equal(new FractionV2(-1, 3), -third);
        Assert.Equal(0.5, (double)(third + sixth));
        // Floor goes towards minus infinity: -7/4 is -1.75 and gives -2, where integer division
        // would cut to -1.
        Assert.Equal(-2, new FractionV2(-7, 4).Floor());
        Assert.Equal(1, new FractionV2(7, 4).Floor());
        Assert.Equal(-3, new FractionV2(-3).Floor());
        // Products of large reduced parts fit once cross-reduced.
        Assert.Equal(new FractionV2(1), new FractionV2(long.MaxValue, 3) * new FractionV2(3, long.MaxValue));
    }

    [Theory]
    [InlineData("add")]
    [InlineData("multiply")]
    [InlineData("negate")]
    [InlineData("subtract")]
    public void Arithmetic_that_leaves_64_bits_raises_the_overflow_message(string operation)
    {
        var big = new FractionV2(long.MaxValue);
        var min = new FractionV2(long.MinValue);
        // The lambdas delay the arithmetic until Assert.Throws runs it; the operands are built
        // outside, so creating them must not throw. Negation overflows because -long.MinValue is
        // one more than long.MaxValue.
        Func<FractionV2> run = operation switch
        {
            "add" => () => big + new FractionV2(1),
            "multiply" => () => big * new FractionV2(2),
            "negate" => () => -min,
            _ => () => min - new FractionV2(1),
        };

        var e = Assert.Throws<FractionException>(() => run());
        // The text is compared character by character, so its spelling must match what the type
        // produces.
        Assert.Equal("Overflow occurred while performing arithemetic operation", e.Message);
    }

    [Fact]
    public void A_zero_denominator_is_refused()
    {
        var e = Assert.Throws<FractionException>(() => new FractionV2(1, 0));
        Assert.Equal("Denominator cannot be assigned a ZERO Value", e.Message);
    }
}
