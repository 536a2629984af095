namespace Velloria.FrameBench;

/// <summary>
/// One thing the bench runs in a child process of its own (the app on a page, a bare baseline), named on the
/// command line; it measures and returns its figures. <paramref name="work"/> in <see cref="Run"/> is the run's work
/// folder, shared by the modes of one run (the page-work mode leaves the rose's geometry there for the baselines).
/// </summary>
internal abstract class BenchMode
{
    public abstract string Name { get; }

    public abstract PhaseResult Run(BenchOptions options, string work);
}
