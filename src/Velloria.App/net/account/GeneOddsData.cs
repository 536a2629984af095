using System.Collections.Generic;

namespace Velloria.App.Net;

/// <summary>
/// One gene of a fuse preview: its name as in the rose record, each parent's variant (an index) with the share it
/// is inherited by (0.5 each, 1 when they agree), the chance of a mutation, and every value the child may have.
/// </summary>
public sealed class GeneOddsData
{
    public string gene = string.Empty;
    public int parent1;
    public int parent2;
    public double parent1Share;
    public double parent2Share;
    public double mutationChance;
    public List<GeneOutcomeData>? outcomes;
}
