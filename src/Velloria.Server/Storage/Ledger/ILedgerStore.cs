using Velloria.Ledger;

namespace Velloria.Server.Storage;

/// <summary>
/// The ledger's part of the store: its chains' state, their signed tree heads, proofs of their
/// leaves and the audit of the whole ledger. Leaves are appended by the operations whose events
/// they record, inside their transactions; nothing here appends one.
/// </summary>
internal interface ILedgerStore
{
    /// <summary>Raised after a transaction that appended leaves has committed.</summary>
    event Action? LedgerGrew;

    /// <summary>Every chain as it stands, in the order of the chains.</summary>
    Task<IReadOnlyList<LedgerState>> ReadLedgerStatesAsync(CancellationToken cancellationToken);

    /// <summary>The chain that holds the rose's events.</summary>
    Task<int> ChainOfRoseAsync(int roseId, CancellationToken cancellationToken);

    /// <summary>Keeps signed heads of chains, in one transaction; returns their numbers.</summary>
    Task<IReadOnlyList<long>> AddTreeHeadsAsync(IReadOnlyList<SignedTreeHead> heads, CancellationToken cancellationToken);

    /// <summary>The signed head of the chain kept last; null when none is.</summary>
    Task<KeptTreeHead?> ReadNewestTreeHeadAsync(int chain, CancellationToken cancellationToken);

    /// <summary>The signed head of each chain kept last, by chain; a chain without one is left out.</summary>
    Task<IReadOnlyDictionary<int, KeptTreeHead>> ReadNewestTreeHeadsAsync(CancellationToken cancellationToken);

    /// <summary>The index of the rose's last leaf in its chain; null when the ledger holds none of it.</summary>
    Task<long?> ReadLastLeafOfRoseAsync(int roseId, CancellationToken cancellationToken);

    /// <summary>The rose and its events among the first <paramref name="treeSize"/> leaves of its chain with their proofs in that tree; null when there is no such rose.</summary>
    Task<RoseLedger?> ReadRoseLedgerAsync(int roseId, long treeSize, CancellationToken cancellationToken);

    /// <summary>The audit path of a leaf in the chain's tree of <paramref name="treeSize"/> leaves; null when there is no such chain, or it is not that large, or the leaf not in it.</summary>
    Task<IReadOnlyList<byte[]>?> ReadInclusionProofAsync(int chain, long index, long treeSize, CancellationToken cancellationToken);

    /// <summary>The proof that the chain's first tree is a prefix of its second; null when there is no such chain or the sizes are not 0 ≤ first ≤ second ≤ its size.</summary>
    Task<IReadOnlyList<byte[]>?> ReadConsistencyProofAsync(int chain, long first, long second, CancellationToken cancellationToken);

    /// <summary>Recomputes every chain's tree from its leaves, checks every signed head with <paramref name="key"/>, and holds the history's rows to their leaves.</summary>
    Task<LogAuditReport> AuditLedgerAsync(LedgerPublicKey key, CancellationToken cancellationToken);
}
