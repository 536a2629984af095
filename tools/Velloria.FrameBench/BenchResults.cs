namespace Velloria.FrameBench;

/// <summary>The results of every mode in every round of one run.</summary>
internal sealed class BenchResults(IReadOnlyList<PhaseResult> all)
{
    public IReadOnlyList<PhaseResult> All => all;

    public IReadOnlyList<PhaseResult> Of(string mode) => all.Where(r => r.Mode == mode).ToList();

    /// <summary>The median over the rounds of one figure of a mode.</summary>
    public double Median(string mode, Func<PhaseResult, double> figure) => MedianOf(Of(mode).Select(figure));

    public IReadOnlyList<double> ByRound(string mode, Func<PhaseResult, double> figure) => Of(mode).Select(figure).ToList();

    public static double MedianOf(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        if (sorted.Length == 0) return double.NaN;
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
