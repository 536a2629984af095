namespace Velloria.FrameBench;

/// <summary><c>moving-cpu</c>: the process's CPU on the main page with the rose swaying against a bare empty window at the app's pacing (and, for reference, the bare lit mesh).</summary>
internal sealed class MovingCpuFigure : BenchFigure
{
    public override string Name => "moving-cpu";

    public override IReadOnlyList<string> Modes => ["page-work", "page-paced", "bare-window", "bare-mesh-paced"];

    public override FigureRow Row(BenchResults results)
    {
        var app = results.Median("page-paced", r => r["cpu"]);
        var bare = results.Median("bare-window", r => r["cpu"]);
        return new FigureRow("process CPU, main page (rose moving)", app, bare, "%", "≤ 3.00", app / bare <= 3, results.ByRound("page-paced", r => r["cpu"]));
    }

    public override void PrintDetails(BenchResults results, TextWriter output)
    {
        var page = results.Of("page-paced");
        output.WriteLine($"main page: rose moving: {page.All(p => p["roseMoving"] == 1)}; {results.Median("page-paced", r => r["fps"]):F1} frames drawn a second; "
                         + $"the bare lit mesh at the same pacing: {results.Median("bare-mesh-paced", r => r["cpu"]):F0} % CPU");
    }
}
