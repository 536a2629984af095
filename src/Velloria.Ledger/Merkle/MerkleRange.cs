using System.Numerics;

namespace Velloria.Ledger;

/// <summary>
/// The leaves from <see cref="Start"/> up to (not including) <see cref="End"/>, as the tree shape of
/// RFC 6962 splits them: the left part of a range of n leaves holds the largest power of two below
/// n, so every range the proofs name starts on a multiple of its first complete subtree.
/// </summary>
public readonly record struct MerkleRange(long Start, long End)
{
    public long Count => End - Start;

    /// <summary>
    /// The complete subtrees the range is made of, left to right, largest first: one per bit of its
    /// leaf count. Its hash is theirs folded from the right (<see cref="MerkleProofs.RangeHash"/>).
    /// </summary>
    public IReadOnlyList<MerkleNode> Nodes()
    {
        if (Count <= 0)
            throw new InvalidOperationException($"The range {Start}..{End} holds no leaf.");
        var nodes = new List<MerkleNode>();
        var start = Start;
        for (var left = (ulong)Count; left != 0;)
        {
            var level = 63 - BitOperations.LeadingZeroCount(left);
            var size = 1L << level;
            if (start % size != 0)
                throw new InvalidOperationException($"The range {Start}..{End} does not have the tree's shape.");
            nodes.Add(new MerkleNode(level, start >> level));
            start += size;
            left &= ~(1UL << level);
        }
        return nodes;
    }

    /// <summary>The largest power of two below <paramref name="count"/> (at least 2): where RFC 6962 splits a range.</summary>
    public static long Split(long count) => 1L << (63 - BitOperations.LeadingZeroCount((ulong)(count - 1)));
}
