namespace Velloria.FrameBench;

/// <summary>
/// One figure the bench reports, the app against a baseline run beside it: the modes it needs run each round, and
/// from their results its row of the table (and any detail it prints under the table).
/// </summary>
internal abstract class BenchFigure
{
    /// <summary>The figure's name for <c>--figures</c>.</summary>
    public abstract string Name { get; }

    public abstract IReadOnlyList<string> Modes { get; }

    public abstract FigureRow Row(BenchResults results);

    public virtual void PrintDetails(BenchResults results, TextWriter output)
    {
    }
}
