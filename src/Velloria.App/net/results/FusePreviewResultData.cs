using System.Collections.Generic;

namespace Velloria.App.Net;

/// <summary>
/// Answer to a fuse preview: the pair, the child's generation, the odds of each appearance gene, and a few children
/// drawn from those odds (roses with id 0 that are never stored, genes as indexes).
/// </summary>
public sealed class FusePreviewResultData : ResultBaseData
{
    public int parent1;
    public int parent2;
    public int generation;
    public List<GeneOddsData>? geneOdds;
    public List<RoseData>? examples;
}
