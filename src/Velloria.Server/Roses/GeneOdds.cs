namespace Velloria.Server.Roses;

/// <summary>
/// What one gene of a fused rose may become: each parent's variant with the share it is inherited by
/// (one half each, or all of it when the parents agree), the chance that the inherited variant is
/// replaced by another (a mutation, or a variant the gene table no longer ships), and every value the
/// child may have with its chance (the chances add up to 1, ascending by value).
/// </summary>
internal sealed record GeneOdds(
    string Gene,
    int Parent1,
    int Parent2,
    double Parent1Share,
    double Parent2Share,
    double MutationChance,
    IReadOnlyList<GeneOutcome> Outcomes);
