using Velloria.Ledger;
using Velloria.Server.Storage;
using Velloria.Server.Time;

namespace Velloria.Server.Ledger;

/// <summary>
/// Signs the heads of the ledger's chains with the server's key and keeps them: each chain's tree
/// size and root as its head row states them, and the time of signing. Every instance of a database
/// signs with the same key; a head another key signed is told of at start.
/// </summary>
internal sealed class TreeHeadSigner(ILedgerStore store, LedgerKeyring keys, IClock clock, ILogger<TreeHeadSigner> log)
{
    /// <summary>The public key of the server's heads; null when an operator command has no key.</summary>
    public LedgerPublicKey? PublicKey => keys.Key?.PublicKey;

    private LedgerSigningKey Key => keys.Key
        ?? throw new InvalidOperationException("No ledger key is at hand to sign with: give the server's key (VELLORIA_LEDGER_KEY or --ledger-key-file).");

    // The tree size of the newest head this server signed, by chain.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<int, long> lastSigned = new();

    /// <summary>The leaves of the newest heads this server signed, all chains together (0 before it signed one).</summary>
    public long LastSignedSize => lastSigned.Values.Sum();

    /// <summary>Signs every chain as it stands now and keeps the heads, in the order of the chains.</summary>
    public async Task<IReadOnlyList<KeptTreeHead>> SignAsync(CancellationToken cancellationToken) =>
        await SignAsync(await store.ReadLedgerStatesAsync(cancellationToken), cancellationToken);

    private async Task<IReadOnlyList<KeptTreeHead>> SignAsync(IReadOnlyList<LedgerState> states, CancellationToken cancellationToken)
    {
        if (states.Count == 0)
            return [];
        var key = Key;
        var now = clock.UtcNow.ToUnixTimeMilliseconds();
        var signed = states.Select(state => key.Sign(new TreeHead(state.Size, now, state.Root, state.Chain))).ToList();
        var ids = await store.AddTreeHeadsAsync(signed, cancellationToken);
        foreach (var state in states)
            lastSigned[state.Chain] = state.Size;
        return [.. signed.Select((head, i) => new KeptTreeHead(ids[i], head))];
    }

    /// <summary>Signs a new head of each chain that grew since its newest kept one, or whose newest is not this key's, or that has none; all in one transaction.</summary>
    public async Task SignIfGrownAsync(CancellationToken cancellationToken)
    {
        var newest = await store.ReadNewestTreeHeadsAsync(cancellationToken);
        var grown = new List<LedgerState>();
        foreach (var state in await store.ReadLedgerStatesAsync(cancellationToken))
        {
            if (newest.TryGetValue(state.Chain, out var head) && head.Signed.Head.TreeSize == state.Size && head.Signed.IsSignedBy(Key.PublicKey))
                lastSigned[state.Chain] = state.Size;
            else
                grown.Add(state);
        }
        await SignAsync(grown, cancellationToken);
    }

    /// <summary>
    /// A head of this key over at least <paramref name="size"/> leaves of the chain: the newest kept
    /// one when it is, else one signed now. Without a key (an operator command), the newest kept head
    /// when it covers the leaves.
    /// </summary>
    public async Task<KeptTreeHead> CoveringAsync(int chain, long size, CancellationToken cancellationToken)
    {
        var newest = await store.ReadNewestTreeHeadAsync(chain, cancellationToken);
        if (newest is not null && newest.Signed.Head.TreeSize >= size && (keys.Key is null || newest.Signed.IsSignedBy(keys.Key.PublicKey)))
            return newest;
        if (keys.Key is null)
            throw new InvalidOperationException(
                $"No signed tree head covers the first {size} leaves of chain {chain} yet, and there is no ledger key at hand to sign one: give the server's key, or try again in a moment.");
        var state = (await store.ReadLedgerStatesAsync(cancellationToken)).SingleOrDefault(s => s.Chain == chain)
            ?? throw new InvalidOperationException($"The ledger has no chain {chain}.");
        return (await SignAsync([state], cancellationToken))[0];
    }

    /// <summary>At the server's start: says where a new key went and whether kept heads are another key's, and signs the chains that grew.</summary>
    public async Task StartAsync(bool sharedDatabase, CancellationToken cancellationToken)
    {
        var key = Key;
        if (keys.Made)
        {
            log.LogInformation("Made the ledger key {File}; its public key is {PublicKey}.", keys.File, key.PublicKey);
            if (sharedDatabase)
                log.LogWarning("A new ledger key was made for this instance. Instances that share a database need the same ledger key: give them all this one.");
        }
        if (keys.OthersMayRead)
            log.LogWarning("The ledger key file {File} can be read by other users; make it readable by its owner only (chmod 600).", keys.File);
        if ((await store.ReadNewestTreeHeadsAsync(cancellationToken)).Values.FirstOrDefault(h => !h.Signed.IsSignedBy(key.PublicKey)) is { } foreign)
            log.LogWarning("The newest signed tree head ({Id}) was not signed with this server's ledger key {PublicKey}: instances of one database need the same key.",
                foreign.Id, key.PublicKey);
        await SignIfGrownAsync(cancellationToken);
    }
}
