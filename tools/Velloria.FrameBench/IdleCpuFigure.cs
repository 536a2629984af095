namespace Velloria.FrameBench;

/// <summary><c>idle-cpu</c>: the process's CPU on the login page (nothing moves, no input) against a bare empty window at the app's pacing.</summary>
internal sealed class IdleCpuFigure : BenchFigure
{
    public override string Name => "idle-cpu";

    public override IReadOnlyList<string> Modes => ["login-paced", "bare-window"];

    public override FigureRow Row(BenchResults results)
    {
        var app = results.Median("login-paced", r => r["cpu"]);
        var bare = results.Median("bare-window", r => r["cpu"]);
        return new FigureRow("process CPU, login page (nothing moves)", app, bare, "%", "≤ 1.50", app / bare <= 1.5, results.ByRound("login-paced", r => r["cpu"]));
    }

    public override void PrintDetails(BenchResults results, TextWriter output) =>
        output.WriteLine($"login page: {results.Median("login-paced", r => r["fps"]):F1} frames drawn and {results.Median("login-paced", r => r["loopFps"]):F1} run a second");
}
