namespace Velloria.Server.Roses;

/// <summary>
/// The odds of every gene of a rose fused from two parents, in the order of <see cref="FuseBreeder.Rules"/>
/// (the gene columns' order without the stamen shape, which follows the petal shape).
/// </summary>
internal sealed record FuseOdds(IReadOnlyList<GeneOdds> Genes)
{
    /// <summary>The odds of the gene named <paramref name="gene"/> (its name on the wire, e.g. "petalColor").</summary>
    public GeneOdds Of(string gene) => Genes.First(g => g.Gene == gene);
}
