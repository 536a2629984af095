using System.Globalization;
using System.Text;

namespace Velloria.ServerBench;

/// <summary>The table of a run: each figure, and its throughput and p99 latency as ratios to the figure it is set against.</summary>
public static class ResultTable
{
    public static string Format(IReadOnlyList<Measurement> measurements)
    {
        var byKey = measurements.GroupBy(m => m.Key).ToDictionary(g => g.Key, g => g.Last());
        var rows = new List<string[]>
        {
            new[] { "figure", "rps", "p50 ms", "p99 ms", "requests", "non-OK", "sock err", "against", "rps ratio", "p99 ratio", "cores used of pinned" },
        };
        foreach (var figure in Figure.All)
        {
            if (!byKey.TryGetValue(figure.Key, out var m))
                continue;
            var against = figure.Against is { } a && byKey.TryGetValue(a, out var b) ? b : null;
            rows.Add(
            [
                figure.Label,
                m.Rps.ToString("F0", CultureInfo.InvariantCulture),
                (m.P50Us / 1000).ToString("F2", CultureInfo.InvariantCulture),
                (m.P99Us / 1000).ToString("F2", CultureInfo.InvariantCulture),
                m.Requests.ToString(CultureInfo.InvariantCulture),
                m.NonOk.ToString(CultureInfo.InvariantCulture),
                m.SocketErrors.ToString(CultureInfo.InvariantCulture),
                against is null ? "" : figure.Against!,
                against is null ? "" : (m.Rps / against.Rps).ToString("F3", CultureInfo.InvariantCulture),
                against is null ? "" : (m.P99Us / against.P99Us).ToString("F2", CultureInfo.InvariantCulture),
                m.Busy,
            ]);
        }
        var widths = Enumerable.Range(0, rows[0].Length).Select(c => rows.Max(r => r[c].Length)).ToArray();
        var text = new StringBuilder();
        foreach (var (row, index) in rows.Select((r, i) => (r, i)))
        {
            text.Append("| ").AppendJoin(" | ", row.Select((cell, c) => Left(c) ? cell.PadRight(widths[c]) : cell.PadLeft(widths[c]))).AppendLine(" |");
            if (index == 0)
                text.Append("|").AppendJoin("|", widths.Select((w, c) => Left(c) ? new string('-', w + 2) : new string('-', w + 1) + ":")).AppendLine("|");
        }
        return text.ToString();
    }

    // Names are set flush left, numbers flush right.
    private static bool Left(int column) => column is 0 or 7 or 10;
}
