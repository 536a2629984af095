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
}
