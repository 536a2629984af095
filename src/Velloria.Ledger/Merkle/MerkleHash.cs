using System.Security.Cryptography;

namespace Velloria.Ledger;

/// <summary>
/// The hashes of the ledger's Merkle tree, as Certificate Transparency makes them (RFC 6962 and
/// RFC 9162, section 2.1): SHA-256 with a prefix byte that keeps leaves and inner nodes apart, so
/// that no inner node can pass for a leaf or the other way round.
/// </summary>
public static class MerkleHash
{
    /// <summary>Bytes of every hash.</summary>
    public const int Size = 32;

    private const byte LeafPrefix = 0x00;
    private const byte NodePrefix = 0x01;

    /// <summary>The root of the empty tree: SHA-256 of nothing.</summary>
    public static byte[] EmptyRoot() => SHA256.HashData(ReadOnlySpan<byte>.Empty);

    /// <summary>SHA-256(0x00 || leaf).</summary>
    public static byte[] Leaf(ReadOnlySpan<byte> leaf)
    {
        // Leaves are small (an event is a few hundred bytes at most): one buffer on the stack.
        Span<byte> prefixed = leaf.Length <= 1024 ? stackalloc byte[1 + leaf.Length] : new byte[1 + leaf.Length];
        prefixed[0] = LeafPrefix;
        leaf.CopyTo(prefixed[1..]);
        return SHA256.HashData(prefixed);
    }

    /// <summary>SHA-256(0x01 || left || right).</summary>
    public static byte[] Node(ReadOnlySpan<byte> left, ReadOnlySpan<byte> right)
    {
        Span<byte> joined = stackalloc byte[1 + 2 * Size];
        joined[0] = NodePrefix;
        left.CopyTo(joined[1..]);
        right.CopyTo(joined[(1 + Size)..]);
        return SHA256.HashData(joined);
    }
}
