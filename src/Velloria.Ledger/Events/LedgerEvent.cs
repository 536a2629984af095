namespace Velloria.Ledger;

/// <summary>
/// One event of a rose's life as its leaf records it (<see cref="LedgerLeaf"/>). Accounts are the
/// account numbers (0: none; <see cref="PublicAccountId"/> writes them as users see them), ids of
/// gifts and parents 0 when there is none, and <see cref="Genes"/> the 26 genes of a creation
/// (<see cref="LedgerEventKinds.Creates"/>), empty for every other event. Times are Unix milliseconds.
/// <see cref="Chain"/> is the chain of the ledger the leaf belongs to (<see cref="Index"/> is its place
/// in that chain); null for a leaf of the single log the ledger kept before it had chains (format 1).
/// </summary>
public sealed record LedgerEvent(
    long Index,
    string Kind,
    long At,
    int RoseId,
    long FromAccount,
    long ToAccount,
    int GiftId,
    int Parent1,
    int Parent2,
    IReadOnlyList<int> Genes,
    int? Chain = null)
{
    /// <summary>Genes a creation carries: the roses table's gene columns, in their order (see the server guide).</summary>
    public const int GeneCount = 26;

    public bool Equals(LedgerEvent? other) =>
        other is not null && Index == other.Index && Kind == other.Kind && At == other.At && RoseId == other.RoseId &&
        FromAccount == other.FromAccount && ToAccount == other.ToAccount && GiftId == other.GiftId &&
        Parent1 == other.Parent1 && Parent2 == other.Parent2 && Genes.SequenceEqual(other.Genes) && Chain == other.Chain;

    public override int GetHashCode() => HashCode.Combine(Index, Kind, At, RoseId, FromAccount, ToAccount, GiftId, Chain);
}
