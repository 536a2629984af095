using System.Security.Cryptography;

namespace Velloria.Ledger.Tests;

/// <summary>
/// RFC 6962's definitions written out as the RFC states them, recursively over a list of leaves,
/// with nothing of the ledger's own code but SHA-256: the yardstick the ledger's tree is held to.
/// Subtree hashes are remembered, so that checking every proof of a few hundred leaves stays quick.
/// </summary>
internal sealed class ReferenceTree(IReadOnlyList<byte[]> leaves)
{
    private readonly Dictionary<(int, int), byte[]> known = [];

    public static byte[] LeafHash(byte[] leaf) => SHA256.HashData([0x00, .. leaf]);

    private static byte[] NodeHash(byte[] left, byte[] right) => SHA256.HashData([0x01, .. left, .. right]);

    // The largest power of two smaller than n.
    private static int K(int n)
    {
        var k = 1;
        while (k * 2 < n)
            k *= 2;
        return k;
    }

    /// <summary>MTH(D[start:end]).</summary>
    public byte[] Hash(int start, int end)
    {
        if (known.TryGetValue((start, end), out var hash))
            return hash;
        var n = end - start;
        hash = n switch
        {
            0 => SHA256.HashData(Array.Empty<byte>()),
            1 => LeafHash(leaves[start]),
            _ => NodeHash(Hash(start, start + K(n)), Hash(start + K(n), end)),
        };
        known[(start, end)] = hash;
        return hash;
    }

    public byte[] Root(int size) => Hash(0, size);

    /// <summary>PATH(m, D[start:end]).</summary>
    public List<byte[]> Path(int m, int start, int end)
    {
        var n = end - start;
        if (n == 1)
            return [];
        var k = K(n);
        return m < k
            ? [.. Path(m, start, start + k), Hash(start + k, end)]
            : [.. Path(m - k, start + k, end), Hash(start, start + k)];
    }

    /// <summary>PROOF(m, D[0:n]).</summary>
    public List<byte[]> Proof(int m, int n) => m > 0 && m < n ? Subproof(m, 0, n, true) : [];

    private List<byte[]> Subproof(int m, int start, int end, bool b)
    {
        var n = end - start;
        if (m == n)
            return b ? [] : [Hash(start, end)];
        var k = K(n);
        return m <= k
            ? [.. Subproof(m, start, start + k, b), Hash(start + k, end)]
            : [.. Subproof(m - k, start + k, end, false), Hash(start, start + k)];
    }
}
