using MathNet.Numerics.Distributions;

namespace Velloria.Server.Tests.Support;

/// <summary>
/// Whether values drawn many times fit the chances a preview stated: Pearson's chi-square test at a
/// false-alarm rate of one in a million per gene, with the values expected fewer than five times pooled
/// into one class. A value the chances rule out fails at once.
/// </summary>
internal static class GeneFit
{
    public const double FalseAlarmRate = 1e-6;

    /// <summary>Null when <paramref name="drawn"/> fits <paramref name="chances"/>; otherwise why not.</summary>
    public static string? Misfit(string gene, IReadOnlyDictionary<int, double> chances, IReadOnlyList<int> drawn)
    {
        var n = drawn.Count;
        var counts = drawn.GroupBy(v => v).ToDictionary(g => g.Key, g => g.Count());
        foreach (var (value, count) in counts)
        {
            if (chances.GetValueOrDefault(value) <= 0)
                return $"{gene}: {value} was drawn {count} times, but the preview gives it no chance";
        }
        var classes = new List<(double Expected, int Observed)>();
        double pooledExpected = 0;
        var pooledObserved = 0;
        foreach (var (value, chance) in chances)
        {
            var expected = chance * n;
            var observed = counts.GetValueOrDefault(value);
            if (expected < 5)
            {
                pooledExpected += expected;
                pooledObserved += observed;
            }
            else
            {
                classes.Add((expected, observed));
            }
        }
        // The pooled class joins the smallest other one while it is still too small to stand alone.
        if (pooledExpected >= 5 || (pooledExpected > 0 && classes.Count == 0))
            classes.Add((pooledExpected, pooledObserved));
        else if (pooledExpected > 0)
        {
            var smallest = classes.IndexOf(classes.MinBy(c => c.Expected));
            classes[smallest] = (classes[smallest].Expected + pooledExpected, classes[smallest].Observed + pooledObserved);
        }
        if (classes.Count < 2)
            return null;
        var statistic = classes.Sum(c => (c.Observed - c.Expected) * (c.Observed - c.Expected) / c.Expected);
        var bound = ChiSquared.InvCDF(classes.Count - 1, 1 - FalseAlarmRate);
        return statistic <= bound ? null
            : $"{gene}: chi-square {statistic:F1} over {classes.Count - 1} degrees of freedom passes {bound:F1} "
              + $"(observed {string.Join(", ", classes.Select(c => $"{c.Observed}/{c.Expected:F1}"))})";
    }
}
