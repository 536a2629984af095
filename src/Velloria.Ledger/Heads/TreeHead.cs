using System.Buffers.Binary;

namespace Velloria.Ledger;

/// <summary>
/// The tree a chain of the ledger had at a moment: its size, its root, and when this was said (Unix
/// milliseconds). <see cref="Chain"/> null: the single log the ledger kept before it had chains.
/// </summary>
public sealed record TreeHead(long TreeSize, long Timestamp, byte[] RootHash, int? Chain = null)
{
    /// <summary>The signature type of a chain's head: RFC 6962's tree_hash (1) with the chain's number after it.</summary>
    public const byte ChainTreeHash = 2;

    /// <summary>
    /// The bytes a tree head's signature covers. Of the single log: RFC 6962's TreeHeadSignature
    /// (section 3.5), 50 bytes: version v1 (0), signature type tree_hash (1), the timestamp and the
    /// tree size as u64 big-endian, and the 32-byte root. Of a chain: the same with the signature
    /// type 2 and the chain as u16 big-endian after it (52 bytes), so that a head signed for one
    /// chain is no head of another.
    /// </summary>
    public byte[] SignedBytes()
    {
        if (RootHash.Length != MerkleHash.Size)
            throw new InvalidOperationException("A root hash has 32 bytes.");
        var chainBytes = Chain is null ? 0 : 2;
        var bytes = new byte[2 + chainBytes + 8 + 8 + MerkleHash.Size];
        bytes[0] = 0;
        bytes[1] = Chain is null ? (byte)1 : ChainTreeHash;
        if (Chain is { } chain)
        {
            if (chain is < 0 or >= LedgerLeaf.MaxChains)
                throw new InvalidOperationException($"A chain is from 0 to {LedgerLeaf.MaxChains - 1}.");
            BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(2), (ushort)chain);
        }
        BinaryPrimitives.WriteInt64BigEndian(bytes.AsSpan(2 + chainBytes), Timestamp);
        BinaryPrimitives.WriteInt64BigEndian(bytes.AsSpan(10 + chainBytes), TreeSize);
        RootHash.CopyTo(bytes, 18 + chainBytes);
        return bytes;
    }
}
