using Velloria.Server.Tables;

namespace Velloria.Server.Roses;

/// <summary>
/// How one gene passes from the parents to a fused rose: its name on the wire, its place among the
/// gene columns, whether it shows on the rose, and the variants it may mutate to (a gene-table kind,
/// a range of values, or none: inherited as it is).
/// </summary>
internal sealed record GeneRule(string Gene, int Column, bool Appearance, GeneKind? Table = null, int Min = 0, int Max = 0)
{
    /// <summary>Whether the gene mutates at all.</summary>
    public bool Mutates => Table is not null || Max > Min;
}
