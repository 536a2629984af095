namespace Velloria.Ledger;

/// <summary>
/// Recomputes the whole tree from the kept leaves and holds everything else the log keeps to it:
/// the leaves' places (none missing, none moved: each leaf names its own index), their kept hashes
/// and the inner nodes kept with them (the proofs are made of them), the head the next append
/// builds on, and every signed tree head (its signature under the server's key, and its root
/// against the leaves of its size). Reads the leaves and the heads once each, in order, so the log
/// can be far larger than memory.
/// </summary>
public static class LogAudit
{
    /// <param name="size">The tree size the log's head states.</param>
    /// <param name="frontier">The frontier the log's head keeps (<see cref="MerkleFrontier.ToBytes"/>).</param>
    /// <param name="leaves">The kept leaves below <paramref name="size"/>, by index.</param>
    /// <param name="heads">The signed tree heads by tree size.</param>
    /// <param name="key">The server's public key; null: the heads' signatures are not checked (their roots are).</param>
    /// <param name="chain">The chain whose leaves and heads these are (each must name it); null: the single log before chains.</param>
    public static async Task<LogAuditReport> RunAsync(long size, byte[] frontier, IAsyncEnumerable<KeptLeaf> leaves,
        IAsyncEnumerable<KeptTreeHead> heads, LedgerPublicKey? key, CancellationToken cancellationToken, int? chain = null)
    {
        var report = new LogAuditReport();
        var tree = MerkleFrontier.Empty();
        await using var keptHeads = heads.GetAsyncEnumerator(cancellationToken);
        var nextHead = await NextAsync(keptHeads);
        long? lastGoodHeadSize = null;
        var rootsDiffer = false;
        // The first kept node that disagrees with the leaves: a leaf under it is bad when the signed roots disagree too.
        long? firstNodeMismatch = null;

        async Task CheckHeadsAsync()
        {
            while (nextHead is not null && nextHead.Signed.Head.TreeSize <= tree.Size)
            {
                var head = nextHead.Signed.Head;
                var name = $"Signed tree head {nextHead.Id} ({head.TreeSize} leaves, {LedgerTime.Format(head.Timestamp)})";
                report.TreeHeads++;
                if (head.Chain != chain)
                    report.Add($"{name} is a head of {Of(head.Chain)}, not of {Of(chain)}.");
                else if (key is not null && !nextHead.Signed.IsSignedBy(key))
                    report.Add($"{name} is not signed by the server's key.");
                if (head.TreeSize < tree.Size)
                {
                    // Heads come by size; one of a size already passed is out of order.
                    report.Add($"{name} came out of the order of sizes.");
                }
                else if (!head.RootHash.AsSpan().SequenceEqual(tree.Root()))
                {
                    var from = lastGoodHeadSize ?? 0;
                    report.Add($"{name} signed a root that the kept leaves do not have: a leaf from {from} to {head.TreeSize - 1} is not what was signed.");
                    if (!rootsDiffer)
                        report.Suspect(from);
                    rootsDiffer = true;
                }
                else if (!rootsDiffer)
                {
                    lastGoodHeadSize = head.TreeSize;
                }
                nextHead = await NextAsync(keptHeads);
            }
        }

        await CheckHeadsAsync();
        var expected = 0L;
        await foreach (var kept in leaves.WithCancellation(cancellationToken))
        {
            if (kept.Index != expected)
            {
                report.Add(kept.Index > expected
                    ? $"Leaf {expected} is missing: the next kept leaf is {kept.Index}."
                    : $"Leaf {kept.Index} is kept twice or out of order.", expected);
            }
            expected = kept.Index + 1;
            report.Leaves++;
            if (!LedgerLeaf.TryDecode(kept.Leaf, out var e, out var problem))
                report.Add($"Leaf {kept.Index} is no leaf: {problem}", kept.Index);
            else if (e!.Index != kept.Index)
                report.Add($"Leaf {kept.Index} records itself as leaf {e.Index}: leaves were moved.", Math.Min(kept.Index, e.Index));
            else if (e.Chain != chain)
                report.Add($"Leaf {kept.Index} records itself as a leaf of {Of(e.Chain)}: leaves were moved from one chain to another.", kept.Index);
            var hash = MerkleHash.Leaf(kept.Leaf);
            if (!hash.AsSpan().SequenceEqual(kept.LeafHash))
                report.Add($"Leaf {kept.Index} was changed: its bytes no longer hash to the hash kept with it.", kept.Index);

            var completed = new List<(MerkleNode Node, byte[] Hash)>();
            tree.Append(hash, (node, h) => completed.Add((node, h)));
            // The nodes the leaf completes in the tree of the leaves as they are kept: at the leaf's
            // own place when it is where it should be.
            if (kept.Nodes.Length != MerkleNode.CompletedCount(kept.Index) * MerkleHash.Size)
                report.Add($"Leaf {kept.Index} keeps {kept.Nodes.Length / MerkleHash.Size} inner nodes, not the {MerkleNode.CompletedCount(kept.Index)} it completes: proofs that need them cannot be made.");
            else if (kept.Index == tree.Size - 1)
            {
                for (var i = 0; i < completed.Count; i++)
                {
                    report.Nodes++;
                    if (!kept.Nodes.AsSpan(i * MerkleHash.Size, MerkleHash.Size).SequenceEqual(completed[i].Hash))
                    {
                        report.Add($"The kept node {Describe(completed[i].Node)} does not match its leaves: proofs made with it fail.");
                        firstNodeMismatch ??= completed[i].Node.FirstLeaf;
                    }
                }
            }
            await CheckHeadsAsync();
        }

        if (expected != size)
            report.Add(expected < size
                ? $"The log's head counts {size} leaves, but the kept leaves end at {expected}: leaves were deleted."
                : $"The kept leaves go on to {expected}, past the {size} the log's head counts.", Math.Min(expected, size));
        else if (!tree.ToBytes().AsSpan().SequenceEqual(frontier))
            report.Add("The log's head does not match its leaves: the next leaves would be appended to a wrong tree.");
        for (; nextHead is not null; nextHead = await NextAsync(keptHeads))
        {
            report.TreeHeads++;
            report.Add($"Signed tree head {nextHead.Id} is of {nextHead.Signed.Head.TreeSize} leaves, more than the {tree.Size} kept: leaves were deleted.");
            if (!rootsDiffer)
                report.Suspect(tree.Size);
        }
        if (rootsDiffer && firstNodeMismatch is { } underNode)
            report.Suspect(underNode);
        report.Root = tree.Root();
        report.Conclude();
        return report;
    }

    private static string Of(int? chain) => chain is { } c ? $"chain {c}" : "the single log";

    private static string Describe(MerkleNode node) =>
        $"at level {node.Level}, position {node.Position} (leaves {node.FirstLeaf} to {node.FirstLeaf + node.LeafCount - 1})";

    private static async Task<T?> NextAsync<T>(IAsyncEnumerator<T> items) where T : class =>
        await items.MoveNextAsync() ? items.Current : null;
}
