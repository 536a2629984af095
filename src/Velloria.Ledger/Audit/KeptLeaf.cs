namespace Velloria.Ledger;

/// <summary>
/// A leaf as the log keeps it: its place, its bytes, the hash written with them, and the hashes of
/// the inner nodes it completed (<see cref="MerkleNode.CompletedCount"/>, lowest first, one after the
/// other), of which the proofs are made.
/// </summary>
public sealed record KeptLeaf(long Index, byte[] Leaf, byte[] LeafHash, byte[] Nodes);
