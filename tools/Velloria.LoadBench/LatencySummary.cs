using System.Diagnostics;

namespace Velloria.LoadBench;

/// <summary>Percentiles of one kind of request in one phase, in milliseconds, and how many failed (an error status, not timed).</summary>
internal sealed record LatencySummary(int Count, int Failed, double P50, double P99, double Max)
{
    public static LatencySummary Of(List<long> stopwatchTicks, int failed)
    {
        if (stopwatchTicks.Count == 0)
            return new LatencySummary(0, failed, double.NaN, double.NaN, double.NaN);
        var sorted = stopwatchTicks.Select(t => t * 1000.0 / Stopwatch.Frequency).Order().ToArray();
        return new LatencySummary(sorted.Length, failed, At(sorted, 0.50), At(sorted, 0.99), sorted[^1]);
    }

    // Nearest rank.
    private static double At(double[] sorted, double quantile) =>
        sorted[Math.Clamp((int)Math.Ceiling(quantile * sorted.Length) - 1, 0, sorted.Length - 1)];
}
