/*
 * Reduces the paced runs' `peakMb` values to one table row, which meets its goal while the app's
 * median is at most 1.6 times the bare window's.
 */
namespace Velloria.FrameBench;

/// <summary><c>memory</c>: the app's peak resident memory (the most of its paced runs) against the bare empty window's.</summary>
internal sealed class PeakMemoryFigure : BenchFigure
{
    public override string Name => "memory";

    /// <summary>
    /// The program runs only modes that a chosen figure lists, so the modes read below must stay
    /// here.
    /// </summary>
    public override IReadOnlyList<string> Modes => ["page-work", "page-paced", "login-paced", "bare-window"];

    public override FigureRow Row(BenchResults results)
    {
        // Pairs the two pages round by round before any median: page peaks 200, 210 with login
        // peaks 220, 190 give 220, 210.
        var byRound = results.ByRound("page-paced", r => r["peakMb"]).Zip(results.ByRound("login-paced", r => r["peakMb"]), Math.Max).ToList();
        var app = BenchResults.MedianOf(byRound);
        var bare = results.Median("bare-window", r => r["peakMb"]);
        return new FigureRow("peak memory", app, bare, "MB", "≤ 1.60", app / bare <= 1.6, byRound);
    }

    public override void PrintDetails(BenchResults results, TextWriter output) =>
        output.WriteLine($"memory: peak {results.Median("page-paced", r => r["peakMb"]):F0} MB on the main page ({results.Median("page-paced", r => r["managedMb"]):F0} MB managed heap), "
                         + $"{results.Median("login-paced", r => r["peakMb"]):F0} MB on the login page ({results.Median("login-paced", r => r["managedMb"]):F0} MB managed heap)");
}
