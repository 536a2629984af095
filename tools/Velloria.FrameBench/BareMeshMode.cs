using System.Diagnostics;

namespace Velloria.FrameBench;

/// <summary>
/// Modes <c>bare-mesh</c>, <c>bare-mesh-msaa</c>, <c>bare-mesh-ss</c>, the baselines of the frame work: the
/// <see cref="BareRose"/> with its edges smoothed as <paramref name="smoothing"/> says, frames run as fast as they
/// go, each timed from its start to the end of its drawing.
/// </summary>
internal sealed class BareMeshMode(Smoothing smoothing) : BenchMode
{
    public override string Name => NameOf(smoothing);

    public static string NameOf(Smoothing smoothing) => smoothing switch
    {
        Smoothing.None => "bare-mesh",
        Smoothing.Multisampled => "bare-mesh-msaa",
        _ => "bare-mesh-ss",
    };

    public override PhaseResult Run(BenchOptions options, string work)
    {
        using var rose = new BareRose(options, Geometry.PathIn(work), smoothing, "bare raylib baseline");
        for (var i = 0; i < options.WarmupFrames; i++) rose.Frame();
        var times = new double[options.Frames];
        var watch = new Stopwatch();
        for (var i = 0; i < times.Length; i++)
        {
            watch.Restart();
            rose.Frame();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        return new PhaseResult(Name, new Dictionary<string, double> { ["triangles"] = rose.Triangles }, times);
    }
}
