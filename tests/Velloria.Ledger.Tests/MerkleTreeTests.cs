/*
 * Checks the Merkle tree in three ways: against fixed vectors, against ReferenceTree's recursive
 * definitions, and by altering valid proofs. KeptTree makes the roots and proofs, and
 * MerkleVerifier must accept them from hashes, sizes and roots alone. Comparing the proof hashes
 * as well as the verdict matters, because a prover and verifier that shared a mistake could still
 * agree with each other. A last test covers the stored form of MerkleFrontier, whose length has to
 * fit the tree size.
 */
namespace Velloria.Ledger.Tests;

/// <summary>
/// The ledger's tree against the published vectors of Certificate Transparency's RFC 6962 tests and
/// against the RFC's own recursive definitions, for every tree size up to a few hundred.
/// </summary>
public sealed class MerkleTreeTests
{
    // The eight leaves of the RFC 6962 reference tests, and the roots of their first 1..8.
    private static readonly string[] VectorLeaves =
        ["", "00", "10", "2021", "3031", "40414243", "5051525354555657", "606162636465666768696a6b6c6d6e6f"];

    /// <summary>
    /// The root of the first n leaves is at n - 1, which is why the tests index with size - 1.
    /// </summary>
    private static readonly string[] VectorRoots =
    [
        "6e340b9cffb37a989ca544e6bb780a2c78901d3fb33738768511a30617afa01d",
        "fac54203e7cc696cf0dfcb42c92a1d9dbaf70ad9e621f4bd8d98662f00e3c125",
        "aeb6bcfe274b70a14fb067a5e5578264db0fa9b51af5e0ba159158f329e06e77",
        "d37ee418976dd95753c1c73862b9398fa2a2cf9b4ff0fdfe8b30cd95209614b7",
        "4e3bbb1f7b478dcfe71fb631631519a3bca12c9aefca1612bfce4c13a86264d4",
        "76e67dadbcdf1e10e1b74ddc608abd2f98dfb16fbce75277b5232a127f2087ef",
        "ddb89be403809e325750d3d263cd78929c2942b7942a34b77e122c9594a74c8c",
        "5dc9da79a70659a9ad559cb701ded9a2ab9d823aad2f4960cfe370eff4604328",
    ];

    /// <summary>
    /// The work grows with the square of this: at 300 there are 45,150 audit paths and 45,450
    /// consistency proofs to compare.
    /// </summary>
    private const int LargestSize = 300;

    /// <summary>
    /// The two overloads go opposite ways, and Select(Hex) picks the one for byte arrays. Comparing
    /// text makes a failing assertion show the hash as it is written in the vectors.
    /// </summary>
    private static byte[] Hex(string hex) => Convert.FromHexString(hex);

    private static string Hex(byte[] bytes) => Convert.ToHexStringLower(bytes);

    private static KeptTree VectorTree()
    {
        var tree = new KeptTree();
        foreach (var leaf in VectorLeaves)
            tree.Append(Hex(leaf));
        return tree;
    }

    [Fact]
    public void The_roots_of_the_reference_leaves_are_the_published_ones_and_the_empty_tree_hashes_nothing()
    {
        var tree = new KeptTree();
        Assert.Equal("e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855", Hex(tree.Root()));
        // A root is taken after each append, so a wrong one shows the size at which the tree first
        // went astray.
        var roots = new List<string>();
        foreach (var leaf in VectorLeaves)
        {
            tree.Append(Hex(leaf));
            roots.Add(Hex(tree.Root()));
        }
        Assert.Equal(VectorRoots, roots);
    }

    /// <summary>
    /// Paths run from the leaf's sibling up to the root. For leaf 5 of 8 they are leaf 4, the node
    /// over 6 to 7, and the node over 0 to 3, which is also the published root of size 4. Leaf 2 of
    /// 3 has no sibling at the lowest level, so its path is just the node over 0 to 1. A tree of
    /// one leaf needs no path.
    /// </summary>
    [Theory]
    [InlineData(0, 8, "96a296d224f285c67bee93c30f8a309157f0daa35dc5b87e410b78630a09cfc7", "5f083f0a1a33ca076a95279832580db3e0ef4584bdff1f54c8a360f50de3031e", "6b47aaf29ee3c2af9af889bc1fb9254dabd31177f16232dd6aab035ca39bf6e4")]
    [InlineData(5, 8, "bc1a0643b12e4d2d7c77918f44e0f4f79a838b6cf9ec5b5c283e1f4d88599e6b", "ca854ea128ed050b41b35ffc1b87b8eb2bde461e9e3b5596ece6b9d5975a0ae0", "d37ee418976dd95753c1c73862b9398fa2a2cf9b4ff0fdfe8b30cd95209614b7")]
    [InlineData(2, 3, "fac54203e7cc696cf0dfcb42c92a1d9dbaf70ad9e621f4bd8d98662f00e3c125")]
    [InlineData(1, 5, "6e340b9cffb37a989ca544e6bb780a2c78901d3fb33738768511a30617afa01d", "5f083f0a1a33ca076a95279832580db3e0ef4584bdff1f54c8a360f50de3031e", "bc1a0643b12e4d2d7c77918f44e0f4f79a838b6cf9ec5b5c283e1f4d88599e6b")]
    [InlineData(0, 1)]
    public void Audit_paths_are_the_published_ones(long index, long size, params string[] path)
    {
        // The tree holds all eight leaves even when the size asked for is smaller, so proofs for
        // earlier sizes are covered too.
        var tree = VectorTree();

        var proof = tree.Inclusion(index, size);

        Assert.Equal(path, proof.Select(Hex));
        Assert.True(MerkleVerifier.VerifyInclusion(MerkleHash.Leaf(Hex(VectorLeaves[index])), index, size, proof, Hex(VectorRoots[size - 1])));
    }

    /// <summary>
    /// From 6 to 8 the proof holds the nodes over 4 to 5, 6 to 7 and 0 to 3: the first and third
    /// give the old root, and all three the new one. When the old size is a power of two, as in 2
    /// to 5, its root is a node of the new tree; the verifier already has it, so the proof leaves
    /// it out.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 8, "96a296d224f285c67bee93c30f8a309157f0daa35dc5b87e410b78630a09cfc7", "5f083f0a1a33ca076a95279832580db3e0ef4584bdff1f54c8a360f50de3031e", "6b47aaf29ee3c2af9af889bc1fb9254dabd31177f16232dd6aab035ca39bf6e4")]
    [InlineData(6, 8, "0ebc5d3437fbe2db158b9f126a1d118e308181031d0a949f8dededebc558ef6a", "ca854ea128ed050b41b35ffc1b87b8eb2bde461e9e3b5596ece6b9d5975a0ae0", "d37ee418976dd95753c1c73862b9398fa2a2cf9b4ff0fdfe8b30cd95209614b7")]
    [InlineData(2, 5, "5f083f0a1a33ca076a95279832580db3e0ef4584bdff1f54c8a360f50de3031e", "bc1a0643b12e4d2d7c77918f44e0f4f79a838b6cf9ec5b5c283e1f4d88599e6b")]
    public void Consistency_proofs_are_the_published_ones(long first, long second, params string[] expected)
    {
        var tree = VectorTree();

        var proof = tree.Consistency(first, second);

        Assert.Equal(expected, proof.Select(Hex));
        Assert.True(MerkleVerifier.VerifyConsistency(first, second, proof, Hex(VectorRoots[first - 1]), Hex(VectorRoots[second - 1])));
    }

    [Fact]
    public void Every_root_frontier_node_and_audit_path_up_to_a_few_hundred_leaves_is_the_rfcs_and_checks_out()
    {
        // The products fit an int at this size and differ for each index, so a hash taken from the
        // wrong leaf cannot pass unnoticed.
        var leaves = Enumerable.Range(0, LargestSize).Select(i => BitConverter.GetBytes(i * 7919)).ToList();
        var reference = new ReferenceTree(leaves);
        var tree = new KeptTree();
        // The tree grows along with the loop, so each root and path is checked while that size is
        // the current one.
        for (var size = 1; size <= LargestSize; size++)
        {
            tree.Append(leaves[size - 1]);
            var root = reference.Root(size);
            Assert.Equal(Hex(root), Hex(tree.Root()));
            for (var index = 0; index < size; index++)
            {
                var proof = tree.Inclusion(index, size);
                Assert.Equal(reference.Path(index, 0, size).Select(Hex), proof.Select(Hex));
                var leafHash = ReferenceTree.LeafHash(leaves[index]);
                Assert.True(MerkleVerifier.VerifyInclusion(leafHash, index, size, proof, root), $"leaf {index} of {size}");
            }
        }
        // Every kept inner node is the hash of the leaves under it.
        foreach (var (node, hash) in tree.Nodes)
            Assert.Equal(Hex(reference.Hash((int)node.FirstLeaf, (int)(node.FirstLeaf + node.LeafCount))), Hex(hash));
    }

    [Fact]
    public void Every_consistency_proof_up_to_a_few_hundred_leaves_is_the_rfcs_and_checks_out()
    {
        var leaves = Enumerable.Range(0, LargestSize).Select(i => BitConverter.GetBytes(i * 104729)).ToList();
        var reference = new ReferenceTree(leaves);
        var tree = new KeptTree();
        // The whole tree is built first, so every proof for a second size below 300 is about a
        // past state of it.
        foreach (var leaf in leaves)
            tree.Append(leaf);
        for (var second = 1; second <= LargestSize; second++)
        {
            // First runs from 0 up to second itself. Both ends have an empty proof, and the
            // verifier must accept them with the matching roots.
            for (var first = 0; first <= second; first++)
            {
                var proof = tree.Consistency(first, second);
                Assert.Equal(reference.Proof(first, second).Select(Hex), proof.Select(Hex));
                Assert.True(MerkleVerifier.VerifyConsistency(first, second, proof, reference.Root(first), reference.Root(second)), $"{first} in {second}");
            }
        }
    }

    [Fact]
    public void A_proof_that_is_changed_in_any_way_fails()
    {
        // 77 is 64 + 8 + 4 + 1, so the tree is uneven. Leaf 40 lies in the full part of 64 and has
        // six siblings there, plus the node over leaves 64 to 76: a path of seven hashes.
        var leaves = Enumerable.Range(0, 77).Select(i => new[] { (byte)i }).ToList();
        var reference = new ReferenceTree(leaves);
        var tree = new KeptTree();
        foreach (var leaf in leaves)
            tree.Append(leaf);
        var root = reference.Root(77);
        var leafHash = ReferenceTree.LeafHash(leaves[40]);
        var path = tree.Inclusion(40, 77);

        Assert.True(MerkleVerifier.VerifyInclusion(leafHash, 40, 77, path, root));
        // Each refusal changes one argument of the accepted call above. Index 41 swaps the sides
        // at the lowest level, and a size of 200 would need eight hashes instead of seven.
        Assert.False(MerkleVerifier.VerifyInclusion(leafHash, 41, 77, path, root));
        Assert.False(MerkleVerifier.VerifyInclusion(leafHash, 40, 200, path, root));
        Assert.False(MerkleVerifier.VerifyInclusion(leafHash, 40, 77, path[..^1], root));
        Assert.False(MerkleVerifier.VerifyInclusion(leafHash, 40, 77, [.. path, path[0]], root));
        Assert.False(MerkleVerifier.VerifyInclusion(ReferenceTree.LeafHash(leaves[41]), 40, 77, path, root));
        Assert.False(MerkleVerifier.VerifyInclusion(leafHash, 40, 77, path, reference.Root(76)));
        for (var step = 0; step < path.Count; step++)
        {
            // The hashes are copied deeply, so that each round has exactly one altered step and
            // the valid path stays intact for the next.
            var changed = path.Select(p => p.ToArray()).ToList();
            changed[step][5] ^= 1;
            Assert.False(MerkleVerifier.VerifyInclusion(leafHash, 40, 77, changed, root), $"step {step} changed");
        }

        var consistency = tree.Consistency(30, 77);
        Assert.True(MerkleVerifier.VerifyConsistency(30, 77, consistency, reference.Root(30), root));
        Assert.False(MerkleVerifier.VerifyConsistency(31, 77, consistency, reference.Root(30), root));
        Assert.False(MerkleVerifier.VerifyConsistency(30, 77, consistency, reference.Root(31), root));
        Assert.False(MerkleVerifier.VerifyConsistency(30, 77, consistency, reference.Root(30), reference.Root(76)));
        Assert.False(MerkleVerifier.VerifyConsistency(30, 77, consistency[..^1], reference.Root(30), root));
        // Equal sizes need no hashes, but the two roots must still be compared.
        Assert.False(MerkleVerifier.VerifyConsistency(30, 30, [], reference.Root(30), reference.Root(31)));
        // The root of size 1 may be left out of a proof, yet an empty proof cannot link it to 77
        // leaves.
        Assert.False(MerkleVerifier.VerifyConsistency(1, 77, [], reference.Root(1), root));
        for (var step = 0; step < consistency.Count; step++)
        {
            var changed = consistency.Select(p => p.ToArray()).ToList();
            changed[step][0] ^= 0x80;
            Assert.False(MerkleVerifier.VerifyConsistency(30, 77, changed, reference.Root(30), root), $"step {step} changed");
        }
    }

    [Fact]
    public void A_kept_frontier_that_does_not_fit_its_size_is_refused()
    {
        var tree = new KeptTree();
        for (var i = 0; i < 5; i++)
            tree.Append([(byte)i]);
        var edge = MerkleFrontier.Empty();
        for (var i = 0; i < 5; i++)
            edge.Append(MerkleHash.Leaf([(byte)i]));

        // Five leaves are a subtree of 4 and one of 1, so the frontier is two hashes of 32 bytes.
        // Size 7 is 4 + 2 + 1 and needs three, and 63 bytes are not a whole number of hashes; both
        // are refused below.
        Assert.Equal(64, edge.ToBytes().Length);
        Assert.Equal(Hex(tree.Root()), Hex(MerkleFrontier.FromBytes(5, edge.ToBytes()).Root()));
        Assert.Throws<FormatException>(() => MerkleFrontier.FromBytes(7, edge.ToBytes()));
        Assert.Throws<FormatException>(() => MerkleFrontier.FromBytes(5, edge.ToBytes()[..63]));
    }
}
