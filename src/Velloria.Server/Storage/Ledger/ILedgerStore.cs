using Velloria.Ledger;

namespace Velloria.Server.Storage;

/// <summary>
/// The ledger's part of the store: the log's state, the signed tree heads, proofs of its leaves
/// and the audit of the whole log. Leaves are appended by the operations whose events they record,
/// inside their transactions; nothing here appends one.
/// </summary>
internal interface ILedgerStore
{
    /// <summary>Raised after a transaction that appended leaves has committed.</summary>
    event Action? LedgerGrew;

    Task<LedgerState> ReadLedgerStateAsync(CancellationToken cancellationToken);

    /// <summary>Keeps a signed tree head; returns its number.</summary>
    Task<long> AddTreeHeadAsync(SignedTreeHead head, CancellationToken cancellationToken);

    /// <summary>The signed tree head kept last; null when none is.</summary>
    Task<KeptTreeHead?> ReadNewestTreeHeadAsync(CancellationToken cancellationToken);

    /// <summary>The index of the rose's last leaf; null when the log holds none of it.</summary>
    Task<long?> ReadLastLeafOfRoseAsync(int roseId, CancellationToken cancellationToken);

    /// <summary>The rose and its events among the first <paramref name="treeSize"/> leaves with their proofs in that tree; null when there is no such rose.</summary>
    Task<RoseLedger?> ReadRoseLedgerAsync(int roseId, long treeSize, CancellationToken cancellationToken);

    /// <summary>The audit path of a leaf in the tree of <paramref name="treeSize"/> leaves; null when the log is not that large or the leaf not in it.</summary>
    Task<IReadOnlyList<byte[]>?> ReadInclusionProofAsync(long index, long treeSize, CancellationToken cancellationToken);

    /// <summary>The proof that the first tree is a prefix of the second; null when the sizes are not 0 ≤ first ≤ second ≤ the log's size.</summary>
    Task<IReadOnlyList<byte[]>?> ReadConsistencyProofAsync(long first, long second, CancellationToken cancellationToken);

    /// <summary>Recomputes the tree from every leaf, checks every signed head with <paramref name="key"/>, and holds the history's rows to their leaves.</summary>
    Task<LogAuditReport> AuditLedgerAsync(LedgerPublicKey key, CancellationToken cancellationToken);
}
