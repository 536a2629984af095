/*
 * Turns the measurements of a run into a Markdown table followed by a line on the spread of each
 * repeated baseline. Rows follow the order of Figure.All, not that of the input, and figures
 * without a measurement are left out. All cells are made first as text, because the column widths
 * depend on the longest cell of each column.
 */
using System.Globalization;
using System.Text;

namespace Velloria.ServerBench;

/// <summary>
/// The table of a run: each figure, and its throughput and p99 latency as ratios to the figure it is set against.
/// A baseline measured again right before a figure ("hello/sqlite-info") is the one its ratios use; the first run
/// of the baseline stands in when there is none.
/// </summary>
public static class ResultTable
{
    public static string Format(IReadOnlyList<Measurement> measurements)
    {
        // When a key was measured more than once, the last measurement wins.
        var byKey = measurements.GroupBy(m => m.Key).ToDictionary(g => g.Key, g => g.Last());
        var rows = new List<string[]>
        {
            new[] { "figure", "rps", "p50 ms", "p99 ms", "requests", "non-OK", "sock err", "against", "its rps", "rps ratio", "p99 ratio", "cores used of pinned" },
        };
        foreach (var figure in Figure.All)
        {
            if (!byKey.TryGetValue(figure.Shows, out var m))
                continue;
            // For sqlite-info against hello, "hello/sqlite-info" is tried first, then "hello". The
            // lookup uses the measurement shown, so sqlite-diary-sized looks for
            // "hello-sized/sqlite-diary". With neither present the result is null and the four
            // comparison cells stay blank.
            var against = figure.Against is not { } a ? null
                : byKey.TryGetValue(a + "/" + figure.Shows, out var beside) ? beside
                : byKey.GetValueOrDefault(a);
            // The cells must keep the order and count of the header row, since widths and
            // alignment go by column index. Latencies come in microseconds and are shown in
            // milliseconds: 1500 becomes 1.50. A throughput ratio above 1 means faster than the
            // baseline, a p99 ratio above 1 means slower.
            rows.Add(
            [
                figure.Label,
                Number(m.Rps, "F0"),
                Number(m.P50Us / 1000, "F2"),
                Number(m.P99Us / 1000, "F2"),
                m.Requests.ToString(CultureInfo.InvariantCulture),
                m.NonOk.ToString(CultureInfo.InvariantCulture),
                m.SocketErrors.ToString(CultureInfo.InvariantCulture),
                against is null ? "" : figure.Against!,
                against is null ? "" : Number(against.Rps, "F0"),
                against is null ? "" : Number(m.Rps / against.Rps, "F3"),
                against is null ? "" : Number(m.P99Us / against.P99Us, "F2"),
                m.Busy,
            ]);
        }
        var widths = Enumerable.Range(0, rows[0].Length).Select(c => rows.Max(r => r[c].Length)).ToArray();
        var text = new StringBuilder();
        foreach (var (row, index) in rows.Select((r, i) => (r, i)))
        {
            text.Append("| ").AppendJoin(" | ", row.Select((cell, c) => Left(c) ? cell.PadRight(widths[c]) : cell.PadLeft(widths[c]))).AppendLine(" |");
            // Both forms fill w + 2 characters, the cell's width plus the space on either side;
            // the closing colon is Markdown's mark for right alignment.
            if (index == 0)
                text.Append('|').AppendJoin("|", widths.Select((w, c) => Left(c) ? new string('-', w + 2) : new string('-', w + 1) + ":")).AppendLine("|");
        }
        foreach (var baseline in new[] { "hello", "insert" })
        {
            // The slash in the prefix keeps other baselines out: "hello/sqlite-info" counts as a
            // run of hello, "hello-sized" does not.
            var runs = measurements.Where(m => m.Key == baseline || m.Key.StartsWith(baseline + "/", StringComparison.Ordinal)).ToList();
            // A single run has no spread to show, so it gets no line.
            if (runs.Count > 1)
                text.AppendLine(CultureInfo.InvariantCulture,
                    $"{baseline}: {runs.Count} runs, {Number(runs.Min(r => r.Rps), "F0")} to {Number(runs.Max(r => r.Rps), "F0")} rps, p99 {Number(runs.Min(r => r.P99Us) / 1000, "F2")} to {Number(runs.Max(r => r.P99Us) / 1000, "F2")} ms");
        }
        return text.ToString();
    }

    private static string Number(double value, string format) => value.ToString(format, CultureInfo.InvariantCulture);

    // Names are set flush left, numbers flush right.
    private static bool Left(int column) => column is 0 or 7 or 11;
}
