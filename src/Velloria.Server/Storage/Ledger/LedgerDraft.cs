namespace Velloria.Server.Storage;

/// <summary>
/// The events the running store transaction has recorded, to be appended to the ledger at its end,
/// in the same transaction, once the work has decided to keep its changes. Appending last means the
/// heads of the ledger's chains are the last locks a transaction takes and the one it holds the shortest, so it
/// adds no wait to the store's lock order and no deadlock.
/// The draft belongs to the flow of one transaction's work (an async-local), so the statements that
/// record events need not pass it along.
/// </summary>
internal sealed class LedgerDraft
{
    private static readonly AsyncLocal<LedgerDraft?> current = new();
    private readonly List<PendingLeaf> pending = [];

    private LedgerDraft()
    {
    }

    public IReadOnlyList<PendingLeaf> Pending => pending;

    /// <summary>The head of a chain as the transaction read it under its lock, when its work locked it already (in the round trip of its own writes).</summary>
    public LockedChain? LockedHead { get; private set; }

    /// <summary>Starts the draft of the transaction whose work runs in the calling flow.</summary>
    public static LedgerDraft Begin()
    {
        var draft = new LedgerDraft();
        current.Value = draft;
        return draft;
    }

    /// <summary>Ends the draft of the calling flow; events recorded after it fail.</summary>
    public void End()
    {
        if (current.Value == this)
            current.Value = null;
    }

    /// <summary>Keeps the chain's head the running transaction locked and read, so that its append need not read it again.</summary>
    public static void HeadLocked(LockedChain head) =>
        (current.Value ?? throw new InvalidOperationException("The ledger's head can only be locked inside a store transaction.")).LockedHead = head;

    /// <summary>Records an event of the running transaction; throws outside a store transaction, where it could not be appended with its change.</summary>
    public static void Record(PendingLeaf leaf)
    {
        var draft = current.Value ?? throw new InvalidOperationException("A rose's event can only be recorded inside a store transaction.");
#if VELLORIA_LEDGER_OFF
        // The ledger-cost bench's baseline build: the same work, with nothing kept for the ledger.
        _ = leaf;
        _ = draft;
#else
        draft.pending.Add(leaf);
#endif
    }
}
