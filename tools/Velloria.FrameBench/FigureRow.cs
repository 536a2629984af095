using System.Globalization;

namespace Velloria.FrameBench;

/// <summary>
/// A row of the bench's table: what is measured, the app's and the baseline's figure (medians over the rounds), their
/// ratio, the goal and whether it is met, and the app's figure in each round.
/// </summary>
internal sealed record FigureRow(string What, double App, double Baseline, string Unit, string Goal, bool Met, IReadOnlyList<double> AppByRound)
{
    public double Ratio => App / Baseline;

    public string ToMarkdown() => string.Create(CultureInfo.InvariantCulture,
        $"| {What} | {App:F2} {Unit} | {Baseline:F2} {Unit} | {Ratio:F2} | {Goal} | {(Met ? "yes" : "no")} | {string.Join(", ", AppByRound.Select(v => v.ToString("F2", CultureInfo.InvariantCulture)))} |");
}
