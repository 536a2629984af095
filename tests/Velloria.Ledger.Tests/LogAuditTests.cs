/*
 * Builds a small signed log in memory, alters one aspect of it, and checks what LogAudit.RunAsync
 * reports. Log.Of plays the store: it appends leaves to a MerkleFrontier and keeps each leaf's
 * bytes, its hash, the inner nodes it completed and a signed head at intervals. AuditAsync then
 * streams these rows to the audit with a public key. The static key signs the heads and is also
 * the default for checking them, so a test that passes another key makes the signatures fail. The
 * helpers at the end imitate forgers who rewrite more and more of what is kept.
 */
namespace Velloria.Ledger.Tests;

/// <summary>
/// The audit of a kept log finds each way its rows can be tampered with, and names the first leaf
/// that is not as appended where the rows allow it.
/// </summary>
public sealed class LogAuditTests
{
    private static readonly LedgerSigningKey Key = LedgerSigningKey.Generate();

    /// <summary>A log of 40 feedings as the store keeps it, with a signed head after every 10 leaves.</summary>
    public sealed class Log
    {
        public List<KeptLeaf> Leaves { get; } = [];
        public List<KeptTreeHead> Heads { get; } = [];
        public long Size { get; set; }
        public byte[] Frontier { get; set; } = [];

        public static Log Of(int count)
        {
            var log = new Log();
            var edge = MerkleFrontier.Empty();
            for (var i = 0; i < count; i++)
            {
                var leaf = LedgerLeaf.Encode(new LedgerEvent(i, LedgerEventKinds.Feeding, 1000 + i, 1 + i % 3, 0, 7, 0, 0, 0, []));
                var hash = MerkleHash.Leaf(leaf);
                // The callback runs for the inner nodes this leaf completes, lowest level first.
                // Leaf 7 completes the nodes over 6 to 7, 4 to 7 and 0 to 7, so it keeps 96 bytes;
                // a leaf with an even index completes none.
                var nodes = new List<byte>();
                edge.Append(hash, (_, h) => nodes.AddRange(h));
                log.Leaves.Add(new KeptLeaf(i, leaf, hash, [.. nodes]));
                // With 40 leaves this signs heads at sizes 10, 20, 30 and 40, numbered from 1
                // because Count is read before the add.
                if (edge.Size % 10 == 0)
                    log.Heads.Add(new KeptTreeHead(log.Heads.Count + 1, Key.Sign(new TreeHead(edge.Size, 5000 + i, edge.Root()))));
            }
            log.Size = edge.Size;
            log.Frontier = edge.ToBytes();
            return log;
        }

        public Task<LogAuditReport> AuditAsync(LedgerPublicKey? key = null) =>
            LogAudit.RunAsync(Size, Frontier, Stream(Leaves), Stream(Heads), key ?? Key.PublicKey, CancellationToken.None);

        /// <summary>
        /// The yield makes the audit consume its rows asynchronously, as it would from a database,
        /// rather than from an enumerator that completes at once.
        /// </summary>
        private static async IAsyncEnumerable<T> Stream<T>(IEnumerable<T> items)
        {
            foreach (var item in items)
            {
                await Task.Yield();
                yield return item;
            }
        }
    }

    [Fact]
    public async Task An_untouched_log_is_intact()
    {
        var log = Log.Of(40);

        var report = await log.AuditAsync();

        Assert.True(report.Intact, string.Join("\n", report.Problems));
        Assert.Equal((40, 4), (report.Leaves, report.TreeHeads));
        Assert.Equal(38, report.Nodes); // every complete inner node of 40 leaves: 40 less one per bit of 40
        Assert.Null(report.FirstBadLeaf);
    }

    /// <summary>
    /// Each row gives a name, the change, the first bad leaf, whether that leaf is exact, and part
    /// of a reported problem. How closely a leaf can be named depends on what still contradicts the
    /// change. A stale hash points at leaf 17 itself; a stale level 1 node at position 8 covers 16
    /// to 17, so only 16 can be given. Once all nodes are rebuilt, the head at 10 still agrees and
    /// the one at 20 does not, which leaves 10 to 19. Damage to nodes, signatures or the frontier
    /// alone names no leaf.
    /// </summary>
    public static TheoryData<string, Action<Log>, long?, bool, string> Tampering => new()
    {
        {
            "a leaf changed, its kept hash left", log => log.Leaves[17] = log.Leaves[17] with { Leaf = Forged(log.Leaves[17].Leaf) },
            17, true, "Leaf 17 was changed"
        },
        {
            "a leaf changed with its hash, the nodes left", log => log.Leaves[17] = Rehashed(log.Leaves[17]),
            16, false, "The kept node at level 1, position 8 (leaves 16 to 17) does not match its leaves"
        },
        {
            "a leaf changed with its hash and every node", log => Rebuild(log, 17),
            10, false, "signed a root that the kept leaves do not have: a leaf from 10 to 19"
        },
        {
            "a leaf deleted", log => log.Leaves.RemoveAt(23),
            23, true, "Leaf 23 is missing: the next kept leaf is 24"
        },
        {
            "the last leaves deleted", log => log.Leaves.RemoveRange(38, 2),
            38, true, "the kept leaves end at 38: leaves were deleted"
        },
        {
            "the last leaves deleted with the log's head set back", log => { log.Leaves.RemoveRange(38, 2); log.Size = 38; Rebuild(log, null); },
            38, false, "Signed tree head 4 is of 40 leaves, more than the 38 kept"
        },
        {
            "two leaves swapped", log => (log.Leaves[5], log.Leaves[6]) = (log.Leaves[6] with { Index = 5 }, log.Leaves[5] with { Index = 6 }),
            5, true, "Leaf 5 records itself as leaf 6: leaves were moved"
        },
        {
            "a kept node changed", log => log.Leaves[7] = log.Leaves[7] with { Nodes = Changed(log.Leaves[7].Nodes) },
            null, false, "The kept node at level 3, position 0 (leaves 0 to 7) does not match its leaves"
        },
        {
            "a kept node deleted", log => log.Leaves[7] = log.Leaves[7] with { Nodes = log.Leaves[7].Nodes[..64] },
            null, false, "Leaf 7 keeps 2 inner nodes, not the 3 it completes"
        },
        {
            "a head signed by no one", log => log.Heads[1] = log.Heads[1] with { Signed = log.Heads[1].Signed with { Signature = new byte[64] } },
            null, false, "Signed tree head 2 (20 leaves, 1970-01-01T00:00:05Z) is not signed by the server's key"
        },
        {
            "the log's head rewritten", log => log.Frontier = Changed(log.Frontier),
            null, false, "The log's head does not match its leaves"
        },
    };

    [Theory, MemberData(nameof(Tampering))]
    public async Task Tampering_is_found_with_the_first_bad_leaf(string what, Action<Log> tamper, long? firstBadLeaf, bool exact, string problem)
    {
        // Every case gets its own log, because the change is made in place.
        var log = Log.Of(40);
        tamper(log);

        var report = await log.AuditAsync();

        Assert.False(report.Intact, what);
        Assert.Equal(firstBadLeaf, report.FirstBadLeaf);
        Assert.Equal(exact, report.FirstBadLeafIsExact);
        // One change may cause several problems, so the expected text need only be within one of
        // them.
        Assert.Contains(report.Problems, p => p.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Heads_signed_by_another_key_are_each_named()
    {
        var report = await Log.Of(40).AuditAsync(LedgerSigningKey.Generate().PublicKey);

        Assert.Equal(4, report.Problems.Count(p => p.EndsWith("is not signed by the server's key.", StringComparison.Ordinal)));
    }

    private static byte[] Changed(byte[] bytes)
    {
        // The copy keeps the array held by the log's current row as it was. The input must not be
        // empty, since the last byte is flipped; for leaf 7's nodes that byte belongs to the level
        // 3 hash.
        var copy = bytes.ToArray();
        copy[^1] ^= 1;
        return copy;
    }

    // The same leaf with another feeder: still a well-formed leaf.
    private static byte[] Forged(byte[] leaf)
    {
        Assert.True(LedgerLeaf.TryDecode(leaf, out var e, out _));
        // All other fields stay, including the index the leaf records for itself, so the forgery
        // does not also look like a moved leaf.
        return LedgerLeaf.Encode(e! with { ToAccount = 8 });
    }

    // The leaf forged and its hash with it; the nodes kept with it stay.
    private static KeptLeaf Rehashed(KeptLeaf kept)
    {
        var forged = Forged(kept.Leaf);
        return kept with { Leaf = forged, LeafHash = MerkleHash.Leaf(forged) };
    }

    // Rewrites what a careful forger can: the leaf (when one is named), every hash and node, and
    // the log's head. Only the signatures stay as they were.
    private static void Rebuild(Log log, int? changedLeaf)
    {
        // The forged leaf and its hash must be in place before the loop, which builds the nodes
        // from the kept hashes. With null the leaves stay as they are and only what follows from
        // them is rebuilt.
        if (changedLeaf is { } at)
            log.Leaves[at] = Rehashed(log.Leaves[at]);
        var edge = MerkleFrontier.Empty();
        for (var i = 0; i < log.Leaves.Count; i++)
        {
            var nodes = new List<byte>();
            edge.Append(log.Leaves[i].LeafHash, (_, h) => nodes.AddRange(h));
            log.Leaves[i] = log.Leaves[i] with { Index = i, Nodes = [.. nodes] };
        }
        // Size is not touched here, so a caller that removed leaves has to set it, as the case
        // with 38 leaves does.
        log.Frontier = edge.ToBytes();
    }
}
