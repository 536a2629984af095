namespace Velloria.Ledger;

/// <summary>
/// Which subtree hashes make up the proofs of RFC 6962 (section 2.1.1, the audit path of a leaf,
/// and 2.1.2, the consistency of two tree sizes), each as a range of leaves whose hash the holder
/// of the tree looks up (<see cref="RangeHash"/>). The ranges are listed in the order the proof
/// carries their hashes.
/// </summary>
public static class MerkleProofs
{
    /// <summary>The audit path of leaf <paramref name="index"/> in the tree of <paramref name="size"/> leaves, from the leaf up.</summary>
    public static IReadOnlyList<MerkleRange> Inclusion(long index, long size)
    {
        if (index < 0 || index >= size)
            throw new ArgumentOutOfRangeException(nameof(index), $"Leaf {index} is not in a tree of {size} leaves.");
        var path = new List<MerkleRange>();
        AddPath(index, new MerkleRange(0, size), path);
        return path;
    }

    // PATH(m, D[n]): the path within the part that holds m, then the other part.
    private static void AddPath(long index, MerkleRange range, List<MerkleRange> path)
    {
        if (range.Count == 1)
            return;
        var k = MerkleRange.Split(range.Count);
        var left = new MerkleRange(range.Start, range.Start + k);
        var right = new MerkleRange(range.Start + k, range.End);
        if (index < k)
        {
            AddPath(index, left, path);
            path.Add(right);
        }
        else
        {
            AddPath(index - k, right, path);
            path.Add(left);
        }
    }

    /// <summary>
    /// The proof that the tree of <paramref name="first"/> leaves is a prefix of the tree of
    /// <paramref name="second"/>; empty when the sizes are equal or the first tree is empty.
    /// </summary>
    public static IReadOnlyList<MerkleRange> Consistency(long first, long second)
    {
        if (first < 0 || first > second)
            throw new ArgumentOutOfRangeException(nameof(first), $"A tree of {first} leaves is no prefix of one of {second}.");
        var proof = new List<MerkleRange>();
        if (first > 0 && first < second)
            AddSubproof(first, new MerkleRange(0, second), true, proof);
        return proof;
    }

    // SUBPROOF(m, D[n], b): b tells whether the range is the first tree's own root, which the
    // verifier already has.
    private static void AddSubproof(long first, MerkleRange range, bool whole, List<MerkleRange> proof)
    {
        if (first == range.Count)
        {
            if (!whole)
                proof.Add(range);
            return;
        }
        var k = MerkleRange.Split(range.Count);
        if (first <= k)
        {
            AddSubproof(first, new MerkleRange(range.Start, range.Start + k), whole, proof);
            proof.Add(new MerkleRange(range.Start + k, range.End));
        }
        else
        {
            AddSubproof(first - k, new MerkleRange(range.Start + k, range.End), false, proof);
            proof.Add(new MerkleRange(range.Start, range.Start + k));
        }
    }

    /// <summary>The hash of a range from the hashes of its complete subtrees (<see cref="MerkleRange.Nodes"/>), folded from the right.</summary>
    public static byte[] RangeHash(MerkleRange range, Func<MerkleNode, byte[]> node)
    {
        var nodes = range.Nodes();
        var hash = node(nodes[^1]);
        for (var i = nodes.Count - 2; i >= 0; i--)
            hash = MerkleHash.Node(node(nodes[i]), hash);
        return hash;
    }
}
