/*
 * Checks the smoothing of single values and of card poses over time. The value test feeds the same
 * noisy samples to two filters that differ only in beta, first at rest and then moving, so
 * stillness and lag can be weighed against each other. The pose test covers quaternion signs and
 * the reset.
 */
using System.Numerics;
using Velloria.Engine.Ar;

namespace Velloria.Engine.Tests.Ar;

public class SmoothingTests
{
    private const double Fps = 30;

    /// <summary>
    /// Standard deviation over the whole list, dividing by the count.
    /// </summary>
    private static double Spread(IReadOnlyList<double> values)
    {
        var mean = values.Average();
        return Math.Sqrt(values.Sum(v => (v - mean) * (v - mean)) / values.Count);
    }

    [Fact]
    public void A_value_at_rest_stops_shaking_and_a_moving_one_is_followed_with_less_lag_than_a_plain_filter_that_smooths_as_much()
    {
        // The fixed seed keeps the noise, and so the thresholds below, repeatable.
        var random = new Random(4);
        var oneEuro = new OneEuroFilter(minCutoff: 1.0, beta: 0.1);
        // With beta 0 the cutoff does not rise with speed, which makes this the plain filter.
        var plain = new OneEuroFilter(minCutoff: 1.0, beta: 0);
        var still = new List<double>();
        var raw = new List<double>();
        for (var i = 0; i < 300; i++)
        {
            var noisy = 500 + Gaussian(random) * 0.5;
            var smoothed = oneEuro.Filter(noisy, i / Fps);
            plain.Filter(noisy, i / Fps);
            // The first second only settles the filters; both lists skip it, so they cover the
            // same samples.
            if (i < 30) continue;
            raw.Add(noisy);
            still.Add(smoothed);
        }
        Assert.True(Spread(still) < Spread(raw) / 2.5, $"at rest: {Spread(still):F3} against {Spread(raw):F3} unsmoothed");

        // Then the value moves at 300 a second (a card brought 30 cm closer in a second).
        double lag = 0, plainLag = 0;
        for (var i = 300; i < 330; i++)
        {
            var t = i / Fps;
            // At i = 300, t is 10 and the truth is still 500, so the movement starts without a
            // jump.
            var truth = 500 + 300 * (t - 10);
            var noisy = truth + Gaussian(random) * 0.5;
            // Overwritten each time round: the asserts judge the lag at the last sample only,
            // after nearly a second of movement.
            lag = Math.Abs(oneEuro.Filter(noisy, t) - truth);
            plainLag = Math.Abs(plain.Filter(noisy, t) - truth);
        }
        Assert.True(lag < plainLag / 5, $"moving: {lag:F2} behind, a plain filter {plainLag:F2}");
        Assert.True(lag < 5, $"moving: {lag:F2} behind");
    }

    [Fact]
    public void A_pose_smoother_keeps_rotations_whole_across_the_sign_of_the_quaternion_and_starts_afresh_after_a_reset()
    {
        var smoother = new PoseSmoother();
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        for (var i = 0; i < 10; i++)
        {
            // The same rotation written both ways, turn and turn about.
            var pose = new CardPose(i % 2 == 0 ? q : -q, new Vector3(0, 0, 400));
            var smoothed = smoother.Filter(pose, i / Fps);
            // q and -q are the same rotation, hence the absolute value. Blending them without
            // aligning signs would cancel towards zero, which the length check would catch.
            Assert.True(MathF.Abs(Quaternion.Dot(smoothed.Rotation, q)) > 0.9999f, $"frame {i}: {smoothed.Rotation}");
            Assert.Equal(1f, smoothed.Rotation.Length(), 4);
        }
        smoother.Reset();
        var jump = new CardPose(Quaternion.Identity, new Vector3(50, 0, 700));
        // Exact equality shows that nothing of the earlier pose is mixed in.
        Assert.Equal(jump, smoother.Filter(jump, 1));
    }

    /// <summary>
    /// Box-Muller: two uniform numbers make one normal one. Taking 1 - NextDouble() keeps the
    /// logarithm away from zero.
    /// </summary>
    private static double Gaussian(Random random) =>
        Math.Sqrt(-2 * Math.Log(1 - random.NextDouble())) * Math.Cos(2 * Math.PI * random.NextDouble());
}
