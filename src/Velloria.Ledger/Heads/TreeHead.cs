using System.Buffers.Binary;

namespace Velloria.Ledger;

/// <summary>The tree the ledger had at a moment: its size, its root, and when this was said (Unix milliseconds).</summary>
public sealed record TreeHead(long TreeSize, long Timestamp, byte[] RootHash)
{
    /// <summary>
    /// The bytes a tree head's signature covers: RFC 6962's TreeHeadSignature (section 3.5), 50 bytes:
    /// version v1 (0), signature type tree_hash (1), the timestamp and the tree size as u64
    /// big-endian, and the 32-byte root.
    /// </summary>
    public byte[] SignedBytes()
    {
        if (RootHash.Length != MerkleHash.Size)
            throw new InvalidOperationException("A root hash has 32 bytes.");
        var bytes = new byte[2 + 8 + 8 + MerkleHash.Size];
        bytes[0] = 0;
        bytes[1] = 1;
        BinaryPrimitives.WriteInt64BigEndian(bytes.AsSpan(2), Timestamp);
        BinaryPrimitives.WriteInt64BigEndian(bytes.AsSpan(10), TreeSize);
        RootHash.CopyTo(bytes, 18);
        return bytes;
    }
}
