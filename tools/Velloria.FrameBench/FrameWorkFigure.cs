using System.Globalization;

namespace Velloria.FrameBench;

/// <summary>
/// <c>frame-work</c>: the main page's frame work (update and drawing, frames run back to back) against a bare lit
/// mesh of the rose's triangles smoothed the way the app smooths its 3D view (supersampled 2×); under the table, the
/// page against every baseline.
/// </summary>
internal sealed class FrameWorkFigure : BenchFigure
{
    private static readonly string[] Baselines =
        [BareMeshMode.NameOf(Smoothing.Supersampled), BareMeshMode.NameOf(Smoothing.Multisampled), BareMeshMode.NameOf(Smoothing.None)];

    public override string Name => "frame-work";

    public override IReadOnlyList<string> Modes => ["page-work", .. Baselines];

    public override FigureRow Row(BenchResults results)
    {
        var page = results.Median("page-work", r => r.Median);
        var bare = results.Median(Baselines[0], r => r.Median);
        var triangles = results.Of("page-work")[0]["triangles"];
        return new FigureRow($"main page frame work, median (rose {triangles:F0} triangles)", page, bare, "ms", "≤ 1.30", page / bare <= 1.30,
            results.ByRound("page-work", r => r.Median));
    }

    public override void PrintDetails(BenchResults results, TextWriter output)
    {
        var pages = results.Of("page-work");
        var page = results.Median("page-work", r => r.Median);
        output.WriteLine($"frame work: the page allocates {pages.Average(p => p["allocatedPerFrame"]):F1} bytes a frame; rose moving: {pages.All(p => p["roseMoving"] == 1)}");
        output.WriteLine("| mode | median ms | p95 ms | mean ms | medians by round | page / mode |");
        output.WriteLine("|---|---|---|---|---|---|");
        foreach (var mode in Modes)
        {
            var median = results.Median(mode, r => r.Median);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {mode} | {median:F2} | {results.Median(mode, r => r.P95):F2} | {results.Median(mode, r => r.Mean):F2} | "
                + $"{string.Join(", ", results.ByRound(mode, r => r.Median).Select(v => v.ToString("F2", CultureInfo.InvariantCulture)))} | {page / median:F2} |"));
        }
    }
}
