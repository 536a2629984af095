namespace Velloria.Ledger;

/// <summary>A leaf as the log keeps it: its place, its bytes and the hash written with them.</summary>
public sealed record KeptLeaf(long Index, byte[] Leaf, byte[] LeafHash);
