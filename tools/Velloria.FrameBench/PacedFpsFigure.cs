namespace Velloria.FrameBench;

/// <summary><c>fps</c>: the frames a second the main page shows at the app's own 60 fps pacing, the rose swaying, against the bare lit mesh at the same pacing (60 held: at least 59).</summary>
internal sealed class PacedFpsFigure : BenchFigure
{
    public override string Name => "fps";

    public override IReadOnlyList<string> Modes => ["page-work", "page-paced", "bare-mesh-paced"];

    public override FigureRow Row(BenchResults results)
    {
        var page = results.Median("page-paced", r => r["fps"]);
        var bare = results.Median("bare-mesh-paced", r => r["fps"]);
        return new FigureRow("main page fps at the app's 60 fps pacing", page, bare, "fps", "page ≥ 59", page >= 59, results.ByRound("page-paced", r => r["fps"]));
    }

    // The idle motion is drawn anew only every few frames (each time it has moved half a pixel), so the frames drawn
    // are fewer than the frames the loop runs; both are shown.
    public override void PrintDetails(BenchResults results, TextWriter output) =>
        output.WriteLine($"main page: {results.Median("page-paced", r => r["loopFps"]):F1} frames run a second by the loop, "
                         + $"{results.Median("page-paced", r => r["fps"]):F1} drawn");
}
