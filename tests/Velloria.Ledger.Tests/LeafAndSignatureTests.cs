/*
 * Pins the exact bytes of encoded events and signed tree heads, since hashes and signatures depend
 * on them. Leaves are encoded, compared with hex written out by field, and decoded again; altered
 * leaves must be refused with a reason. Tree heads are signed and then checked with one part
 * changed while the signature stays. Both formats have a form without a chain and one where the
 * chain follows the leading type or format number.
 */
namespace Velloria.Ledger.Tests;

/// <summary>The leaf encoding has one form per event, and tree heads are Ed25519-signed as RFC 8032 signs.</summary>
public sealed class LeafAndSignatureTests
{
    /// <summary>
    /// Must stay above Fused, which reads it while the static fields are being set.
    /// </summary>
    private static readonly int[] Genes = Enumerable.Range(1, LedgerEvent.GeneCount).ToArray();

    private static readonly LedgerEvent Fused = new(17, LedgerEventKinds.Fused, 1_764_576_000_123, 12, 0, 3, 0, 4, 9, Genes);

    [Fact]
    public void A_leaf_is_written_byte_for_byte_as_documented_and_read_back()
    {
        // Time and rose are made of differing bytes, so a wrong byte order or width shows up in
        // the hex.
        var feeding = new LedgerEvent(2, LedgerEventKinds.Feeding, 0x0102030405060708, 0x0A0B0C0D, 0, 5, 0, 0, 0, []);

        var leaf = LedgerLeaf.Encode(feeding);

        // The order is format (1 byte), index (8), length of the kind (1), the kind's text, time
        // (8), rose (4), two accounts (8 each), three numbers (4 each) and the gene count (1).
        // Numbers are big-endian; 07 is the length of "feeding".
        Assert.Equal(
            "01" + "0000000000000002" + "07" + Convert.ToHexStringLower("feeding"u8) + "0102030405060708" + "0a0b0c0d"
            + "0000000000000000" + "0000000000000005" + "00000000" + "00000000" + "00000000" + "00",
            Convert.ToHexStringLower(leaf));
        Assert.True(LedgerLeaf.TryDecode(leaf, out var read, out _));
        Assert.Equal(feeding, read);
        Assert.True(LedgerLeaf.TryDecode(LedgerLeaf.Encode(Fused), out var fused, out _));
        // The decoded genes are newly read, so this equality holds only if events compare genes by
        // content.
        Assert.Equal(Fused, fused);

        // A leaf of a chain: format 2, the chain after it.
        var chained = feeding with { Chain = 0x0102 };
        var chainLeaf = LedgerLeaf.Encode(chained);
        // Slicing off two hex digits drops the format byte 01. What follows the new format and the
        // two chain bytes is the same as without a chain.
        Assert.Equal("02" + "0102" + Convert.ToHexStringLower(leaf)[2..], Convert.ToHexStringLower(chainLeaf));
        Assert.True(LedgerLeaf.TryDecode(chainLeaf, out var readChained, out _));
        Assert.Equal(chained, readChained);
        Assert.NotEqual(feeding, readChained);
    }

    /// <summary>
    /// Rows alter a valid Fused leaf. "fuzed" is as long as "fused", so the length byte still fits
    /// and the kind itself is refused. The genes row cuts 26 × 4 bytes plus the count byte, 105 in
    /// all, and puts a count of 0 in their place. The first 10 bytes hold only format, index and
    /// the kind's length.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Malformed => new()
    {
        { "one byte more", leaf => [.. leaf, 0], "should end" },
        { "one byte less", leaf => leaf[..^1], "should end" },
        { "another format", leaf => [3, .. leaf[1..]], "format 3" },
        { "an unknown kind", leaf => Replace(leaf, "fused"u8.ToArray(), "fuzed"u8.ToArray()), "no event \"fuzed\"" },
        { "no genes for a creation", leaf => [.. leaf[..^(4 * LedgerEvent.GeneCount + 1)], 0], "carries 26 genes, not 0" },
        { "cut short", leaf => leaf[..10], "too short" },
    };

    [Theory, MemberData(nameof(Malformed))]
    public void Bytes_that_are_not_the_one_form_of_an_event_are_no_leaf(string what, Func<byte[], byte[]> change, string problem)
    {
        var leaf = change(LedgerLeaf.Encode(Fused));

        Assert.False(LedgerLeaf.TryDecode(leaf, out var read, out var reason), what);
        Assert.Null(read);
        Assert.Contains(problem, reason, StringComparison.Ordinal);
    }

    [Fact]
    public void Genes_belong_to_creations_alone()
    {
        Assert.Throws<ArgumentException>(() => LedgerLeaf.Encode(Fused with { Kind = LedgerEventKinds.Feeding }));
        // One gene fewer than GeneCount: the encoder refuses a wrong number as well as genes on
        // the wrong kind.
        Assert.Throws<ArgumentException>(() => LedgerLeaf.Encode(Fused with { Genes = Genes[1..] }));
    }

    [Fact]
    public void Signatures_are_those_of_the_rfc_8032_test_vector()
    {
        // RFC 8032, section 7.1, TEST 1: the empty message.
        var key = LedgerSigningKey.Parse(Convert.ToBase64String(Convert.FromHexString("9d61b19deffd5a60ba844af492ec2cc44449c5697b326919703bac031cae7f60")))!;

        Assert.Equal("d75a980182b10ab7d54bfed3c964073a0ee172f3daa62325af021a68f707511a", Convert.ToHexStringLower(key.PublicKey.ToBytes()));
        // Ed25519 signing is deterministic, so the signature can be compared with fixed bytes.
        var signature = key.Sign([]);
        Assert.Equal("e5564300c360ac729086e2cc806e828a84877f1eb8e5d974d873e065224901555fb8821590a33bacc61e39701cf9b46bd25bf5f0595bbe24655141438e7a100b",
            Convert.ToHexStringLower(signature));
        Assert.True(key.PublicKey.Verify([], signature));
        // Printing a key, in a log for instance, must not give away its exported form.
        Assert.DoesNotContain(key.Export(), key.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_signed_tree_head_checks_out_only_as_signed_and_only_with_its_key()
    {
        var key = LedgerSigningKey.Generate();
        var head = new TreeHead(300, 1_764_576_000_000, MerkleHash.Leaf([1, 2, 3]));
        var signed = key.Sign(head);

        // 2 bytes of type, 8 of timestamp, 8 of tree size and 32 of root hash make 50. The first
        // 18, compared next, are all but the hash; 300 is 0x12c.
        Assert.Equal(50, head.SignedBytes().Length);
        Assert.Equal("0001" + "0000019ad8ecf800" + "000000000000012c", Convert.ToHexStringLower(head.SignedBytes()[..18]));
        Assert.True(signed.IsSignedBy(key.PublicKey));
        Assert.False(signed.IsSignedBy(LedgerSigningKey.Generate().PublicKey));
        // The copy keeps the old signature under a changed head, so it passes only if the changed
        // field isn't among the signed bytes. The next two lines do the same for time and root.
        Assert.False((signed with { Head = head with { TreeSize = 301 } }).IsSignedBy(key.PublicKey));
        Assert.False((signed with { Head = head with { Timestamp = head.Timestamp + 1 } }).IsSignedBy(key.PublicKey));
        Assert.False((signed with { Head = head with { RootHash = MerkleHash.Leaf([1, 2, 4]) } }).IsSignedBy(key.PublicKey));
        Assert.Equal(key.PublicKey, LedgerPublicKey.Parse(key.PublicKey.ToString()));

        // A chain's head binds its chain: signature type 2, the chain after it.
        var chainHead = head with { Chain = 5 };
        var chainSigned = key.Sign(chainHead);
        Assert.Equal("0002" + "0005" + "0000019ad8ecf800" + "000000000000012c", Convert.ToHexStringLower(chainHead.SignedBytes()[..20]));
        Assert.Equal(52, chainHead.SignedBytes().Length);
        Assert.True(chainSigned.IsSignedBy(key.PublicKey));
        Assert.False((chainSigned with { Head = chainHead with { Chain = 6 } }).IsSignedBy(key.PublicKey));
        // Taking the chain away must fail as well, or a chain's signature would also vouch for a
        // head without one.
        Assert.False((chainSigned with { Head = head }).IsSignedBy(key.PublicKey));
        Assert.Null(LedgerPublicKey.Parse("not a key"));
        // 31 bytes are one short of an Ed25519 seed; Parse answers with null and doesn't throw.
        Assert.Null(LedgerSigningKey.Parse(Convert.ToBase64String(new byte[31])));
    }

    /// <summary>
    /// Overwrites the first occurrence in a copy. The bytes to find must be present, as an index of
    /// -1 makes CopyTo throw, and both arrays should be equally long, or the bytes after them are
    /// overwritten or left over.
    /// </summary>
    private static byte[] Replace(byte[] bytes, byte[] find, byte[] with)
    {
        var at = bytes.AsSpan().IndexOf(find);
        var copy = bytes.ToArray();
        with.CopyTo(copy, at);
        return copy;
    }
}
