/*
 * Sorts a copy of the values and interpolates linearly between the two nearest ranks, leaving the
 * caller's list in its order.
 */
namespace Velloria.ArBench;

/// <summary>Medians and percentiles of measured figures.</summary>
public static class Stats
{
    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        // NaN fails any <= goal it is compared with.
        if (values.Count == 0) return double.NaN;
        var sorted = values.OrderBy(v => v).ToArray();
        // For 10, 20, 30, 40 and p = 50 the rank is 1.5, giving 25.
        var rank = p / 100 * (sorted.Length - 1);
        var lo = (int)Math.Floor(rank);
        var hi = Math.Min(sorted.Length - 1, lo + 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    public static double Median(IReadOnlyList<double> values) => Percentile(values, 50);
}
