using System.Numerics;

namespace Velloria.Ledger;

/// <summary>
/// The right edge of a growing Merkle tree: the hashes of the complete subtrees that the tree of
/// <see cref="Size"/> leaves is made of, one per bit of the size, largest first. That is all it
/// takes to append a leaf (which completes the subtrees the new leaf closes, like a carry in binary
/// counting) and to compute the root. Kept with the ledger's head, so an append reads one row.
/// </summary>
public sealed class MerkleFrontier
{
    private readonly List<byte[]> subtrees;

    private MerkleFrontier(long size, List<byte[]> subtrees)
    {
        Size = size;
        this.subtrees = subtrees;
    }

    public static MerkleFrontier Empty() => new(0, []);

    public long Size { get; private set; }

    /// <summary>
    /// The frontier kept as <see cref="ToBytes"/> wrote it for <paramref name="size"/> leaves; throws
    /// when the bytes are not one hash per bit of the size.
    /// </summary>
    public static MerkleFrontier FromBytes(long size, ReadOnlySpan<byte> bytes)
    {
        if (size < 0)
            throw new ArgumentOutOfRangeException(nameof(size));
        var count = BitOperations.PopCount((ulong)size);
        if (bytes.Length != count * MerkleHash.Size)
            throw new FormatException($"A frontier of {size} leaves holds {count} hashes, not {bytes.Length} bytes.");
        var subtrees = new List<byte[]>(count + 1);
        for (var i = 0; i < count; i++)
            subtrees.Add(bytes.Slice(i * MerkleHash.Size, MerkleHash.Size).ToArray());
        return new MerkleFrontier(size, subtrees);
    }

    /// <summary>The hashes of the complete subtrees, largest first, one after the other.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[subtrees.Count * MerkleHash.Size];
        for (var i = 0; i < subtrees.Count; i++)
            subtrees[i].CopyTo(bytes, i * MerkleHash.Size);
        return bytes;
    }

    /// <summary>
    /// Appends the leaf whose hash is <paramref name="leafHash"/> as leaf <see cref="Size"/>, and
    /// tells <paramref name="completed"/> of every inner node (level 1 and up) the leaf completes,
    /// lowest first.
    /// </summary>
    public void Append(byte[] leafHash, Action<MerkleNode, byte[]>? completed = null)
    {
        if (leafHash.Length != MerkleHash.Size)
            throw new ArgumentException("A leaf hash has 32 bytes.", nameof(leafHash));
        var hash = leafHash;
        var position = Size;
        var level = 0;
        while (((Size >> level) & 1) == 1)
        {
            var left = subtrees[^1];
            subtrees.RemoveAt(subtrees.Count - 1);
            hash = MerkleHash.Node(left, hash);
            level++;
            position >>= 1;
            completed?.Invoke(new MerkleNode(level, position), hash);
        }
        subtrees.Add(hash);
        Size++;
    }

    /// <summary>The root of the tree of <see cref="Size"/> leaves: the subtrees folded from the right.</summary>
    public byte[] Root()
    {
        if (subtrees.Count == 0)
            return MerkleHash.EmptyRoot();
        var root = subtrees[^1];
        for (var i = subtrees.Count - 2; i >= 0; i--)
            root = MerkleHash.Node(subtrees[i], root);
        return root;
    }
}
