namespace Velloria.Ledger;

/// <summary>An inner node of the tree as the log keeps it, for the proofs it serves.</summary>
public sealed record KeptNode(MerkleNode Node, byte[] Hash);
