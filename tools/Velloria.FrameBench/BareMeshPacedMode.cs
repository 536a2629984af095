namespace Velloria.FrameBench;

/// <summary>Mode <c>bare-mesh-paced</c>: the <see cref="BareRose"/>, supersampled, at the app's pacing: the frames a second a bare program holds, and its CPU.</summary>
internal sealed class BareMeshPacedMode : BenchMode
{
    public override string Name => "bare-mesh-paced";

    public override PhaseResult Run(BenchOptions options, string work)
    {
        using var rose = new BareRose(options, Geometry.PathIn(work), Smoothing.Supersampled, "bare raylib baseline, paced");
        return new PhaseResult(Name, Pacer.Run(rose.Frame, options));
    }
}
