namespace Velloria.Ledger.Tests;

/// <summary>
/// A tree kept as the store keeps it: leaves appended through a <see cref="MerkleFrontier"/> that is
/// written out and read back after every leaf, and the leaf hashes and completed inner nodes kept
/// by their place, from which proofs are put together.
/// </summary>
internal sealed class KeptTree
{
    private readonly Dictionary<MerkleNode, byte[]> nodes = [];
    private byte[] frontier = [];

    public long Size { get; private set; }

    public void Append(byte[] leaf)
    {
        var edge = MerkleFrontier.FromBytes(Size, frontier);
        var hash = MerkleHash.Leaf(leaf);
        nodes[new MerkleNode(0, Size)] = hash;
        edge.Append(hash, (node, h) => nodes.Add(node, h));
        frontier = edge.ToBytes();
        Size = edge.Size;
    }

    public byte[] Root() => MerkleFrontier.FromBytes(Size, frontier).Root();

    public IReadOnlyDictionary<MerkleNode, byte[]> Nodes => nodes;

    public List<byte[]> Inclusion(long index, long size) => Hashes(MerkleProofs.Inclusion(index, size));

    public List<byte[]> Consistency(long first, long second) => Hashes(MerkleProofs.Consistency(first, second));

    private List<byte[]> Hashes(IEnumerable<MerkleRange> ranges) =>
        ranges.Select(range => MerkleProofs.RangeHash(range, node => nodes[node])).ToList();
}
