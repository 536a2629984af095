namespace Velloria.Ledger;

/// <summary>
/// A complete subtree of the Merkle tree: the 2^<see cref="Level"/> leaves from
/// <see cref="Position"/> · 2^<see cref="Level"/> on. Level 0 is a leaf; such a subtree's hash
/// never changes once its last leaf is in, so it can be kept.
/// </summary>
public readonly record struct MerkleNode(int Level, long Position)
{
    public long FirstLeaf => Position << Level;

    public long LeafCount => 1L << Level;

    /// <summary>The leaf whose append completes this node: the last one under it.</summary>
    public long CompletedBy => FirstLeaf + LeafCount - 1;

    /// <summary>
    /// The inner nodes leaf <paramref name="index"/> completes, lowest first: one for each of the
    /// index's trailing one bits (a log keeps their hashes with the leaf, in this order).
    /// </summary>
    public static int CompletedCount(long index) => System.Numerics.BitOperations.TrailingZeroCount(~index);
}
