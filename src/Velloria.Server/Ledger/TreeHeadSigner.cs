using Velloria.Ledger;
using Velloria.Server.Storage;
using Velloria.Server.Time;

namespace Velloria.Server.Ledger;

/// <summary>
/// Signs the ledger's tree head with the server's key and keeps it: the tree size and root as the
/// log's head states them, and the time of signing. Every instance of a database signs with the
/// same key; a head another key signed is told of at start.
/// </summary>
internal sealed class TreeHeadSigner(ILedgerStore store, LedgerKeyring keys, IClock clock, ILogger<TreeHeadSigner> log)
{
    /// <summary>The public key of the server's heads; null when an operator command has no key.</summary>
    public LedgerPublicKey? PublicKey => keys.Key?.PublicKey;

    private LedgerSigningKey Key => keys.Key
        ?? throw new InvalidOperationException("No ledger key is at hand to sign with: give the server's key (VELLORIA_LEDGER_KEY or --ledger-key-file).");

    private long lastSignedSize;

    /// <summary>The tree size of the newest head this server signed (0 before it signed one).</summary>
    public long LastSignedSize => Interlocked.Read(ref lastSignedSize);

    /// <summary>Signs the tree as it stands now and keeps the head.</summary>
    public async Task<KeptTreeHead> SignAsync(CancellationToken cancellationToken)
    {
        var key = Key;
        var state = await store.ReadLedgerStateAsync(cancellationToken);
        var signed = key.Sign(new TreeHead(state.Size, clock.UtcNow.ToUnixTimeMilliseconds(), state.Root));
        var kept = new KeptTreeHead(await store.AddTreeHeadAsync(signed, cancellationToken), signed);
        Interlocked.Exchange(ref lastSignedSize, state.Size);
        return kept;
    }

    /// <summary>Signs a new head only when the tree grew since the newest kept one, or that one is not this key's.</summary>
    public async Task<KeptTreeHead?> SignIfGrownAsync(CancellationToken cancellationToken)
    {
        var newest = await store.ReadNewestTreeHeadAsync(cancellationToken);
        var state = await store.ReadLedgerStateAsync(cancellationToken);
        if (newest is not null && newest.Signed.Head.TreeSize == state.Size && newest.Signed.IsSignedBy(Key.PublicKey))
        {
            Interlocked.Exchange(ref lastSignedSize, state.Size);
            return null;
        }
        return await SignAsync(cancellationToken);
    }

    /// <summary>
    /// A head of this key over at least <paramref name="size"/> leaves: the newest kept one when it
    /// is, else one signed now. Without a key (an operator command), the newest kept head when it
    /// covers the leaves.
    /// </summary>
    public async Task<KeptTreeHead> CoveringAsync(long size, CancellationToken cancellationToken)
    {
        var newest = await store.ReadNewestTreeHeadAsync(cancellationToken);
        if (newest is not null && newest.Signed.Head.TreeSize >= size && (keys.Key is null || newest.Signed.IsSignedBy(keys.Key.PublicKey)))
            return newest;
        if (keys.Key is null)
            throw new InvalidOperationException(
                $"No signed tree head covers the first {size} leaves yet, and there is no ledger key at hand to sign one: give the server's key, or try again in a moment.");
        return await SignAsync(cancellationToken);
    }

    /// <summary>At the server's start: says where a new key went and whether the kept heads are another key's, and signs the tree if it grew.</summary>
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
        var newest = await store.ReadNewestTreeHeadAsync(cancellationToken);
        if (newest is not null && !newest.Signed.IsSignedBy(key.PublicKey))
            log.LogWarning("The newest signed tree head ({Id}) was not signed with this server's ledger key {PublicKey}: instances of one database need the same key.",
                newest.Id, key.PublicKey);
        await SignIfGrownAsync(cancellationToken);
    }
}
