/*
 * Builds a short log of events for two roses, keeps it in Merkle trees and issues a certificate
 * for rose 12 from it. Certificate() joins the rose's data, a signed tree head and an inclusion
 * proof for each of the rose's events; CertificateVerifier must accept that as it stands. The
 * Tampered rows then change one aspect at a time and name a piece of the expected reason. The
 * static trees and keys are shared by the tests and only read once built, while certificates are
 * made anew and altered through copies.
 */
namespace Velloria.Ledger.Tests;

/// <summary>
/// A rose's certificate checks out with the key that signed its chain's head, through JSON and back,
/// and every change to it that matters is refused with its reason; one of the single log before
/// chains still checks out.
/// </summary>
public sealed class CertificateTests
{
    private const int Rose = 12;
    /// <summary>
    /// Static fields are set in the order they are written: Log needs these genes, and the trees
    /// need Log. Moving one above what it reads would hand it null.
    /// </summary>
    private static readonly int[] Genes = Enumerable.Range(100, LedgerEvent.GeneCount).ToArray();
    private static readonly LedgerSigningKey Key = LedgerSigningKey.Generate();

    private const int Chain = 4;

    // The rose's chain: rose 12 is a starter rose of account 3, fed, given to account 5 and accepted;
    // rose 13's events lie between.
    private static readonly LedgerEvent[] Log =
    [
        new(0, LedgerEventKinds.Starter, 1000, Rose, 0, 3, 0, 0, 0, Genes, Chain),
        new(1, LedgerEventKinds.Starter, 1001, 13, 0, 4, 0, 0, 0, Genes, Chain),
        new(2, LedgerEventKinds.Feeding, 2000, Rose, 0, 3, 0, 0, 0, [], Chain),
        new(3, LedgerEventKinds.GiftSent, 3000, Rose, 3, 0, 7, 0, 0, [], Chain),
        new(4, LedgerEventKinds.GiftAccepted, 4000, Rose, 3, 5, 7, 0, 0, [], Chain),
        new(5, LedgerEventKinds.Feeding, 5000, 13, 0, 4, 0, 0, 0, [], Chain),
    ];

    /// <summary>
    /// The tree that the certificate's head and proofs come from. It holds all six events,
    /// including those of rose 13, so the proofs for rose 12 have to pass over leaves the
    /// certificate doesn't show.
    /// </summary>
    private static readonly KeptTree Tree = TreeOf(Log);

    // The same events in another chain, and in the single log before chains.
    private static readonly KeptTree OtherChain = TreeOf(Log.Select(e => e with { Chain = Chain + 1 }));

    /// <summary>
    /// Dropping the chain changes the bytes of the leaves, so this tree has another root and needs
    /// proofs of its own.
    /// </summary>
    private static readonly KeptTree SingleLog = TreeOf(Log.Select(e => e with { Chain = null }));

    /// <summary>
    /// Leaves go in by the order of the sequence. An event's Index must equal its place there,
    /// because proofs are later looked up by Index.
    /// </summary>
    private static KeptTree TreeOf(IEnumerable<LedgerEvent> log)
    {
        var tree = new KeptTree();
        foreach (var e in log)
            tree.Append(LedgerLeaf.Encode(e));
        return tree;
    }

    /// <summary>
    /// Proves the event against the full tree, the same size that the head signs. A proof made for
    /// a smaller size would lead to another root.
    /// </summary>
    private static CertificateEvent Written(LedgerEvent e) => CertificateEvent.Of(e, LedgerLeaf.Encode(e), Tree.Inclusion(e.Index, Tree.Size));

    /// <summary>
    /// The rose's data must agree with the log: account 5 accepted the gift, so the owner is
    /// VL00000005, and the last feeding is the one at 2000. The events kept are Log[0], [2], [3]
    /// and [4], so their places in the certificate differ from their indexes in the log.
    /// </summary>
    private static RoseCertificate Certificate() => new()
    {
        Rose = new CertificateRose { Id = Rose, Owner = "VL00000005", Status = 2, Genes = Genes, FeedingContinues = 1, LastFeeding = LedgerTime.Format(2000) },
        TreeHead = CertificateTreeHead.Of(Key.Sign(new TreeHead(Tree.Size, 9000, Tree.Root(), Chain)), Key.PublicKey),
        Events = Log.Where(e => e.RoseId == Rose).Select(Written).ToList(),
    };

    [Fact]
    public void A_certificate_checks_out_with_the_key_that_signed_it_also_after_a_trip_through_json()
    {
        var certificate = Certificate();
        var json = CertificateJson.Write(certificate);
        var read = CertificateJson.Read(json, out var problem);

        // The certificate is verified before and after the round trip, so a failure of the second
        // check alone points to the JSON.
        Assert.Equal(CertificateCheck.Passed, CertificateVerifier.Verify(certificate, Key.PublicKey));
        Assert.Equal("", problem);
        Assert.Equal(CertificateCheck.Passed, CertificateVerifier.Verify(read!, Key.PublicKey));
        Assert.Contains("\"event\": \"gift_accepted\"", json, StringComparison.Ordinal);
        Assert.Contains("\"to\": \"VL00000005\"", json, StringComparison.Ordinal);
        Assert.Contains("\"chain\": 4", json, StringComparison.Ordinal);
    }

    [Fact]
    public void A_certificate_of_the_single_log_before_chains_still_checks_out_and_names_no_chain()
    {
        // Format, head and events have to change together: the leaves carry no chain, the proofs
        // come from SingleLog and the head signs its root without a chain.
        var single = Certificate() with
        {
            Format = RoseCertificate.SingleLogFormat,
            TreeHead = CertificateTreeHead.Of(Key.Sign(new TreeHead(SingleLog.Size, 9000, SingleLog.Root())), Key.PublicKey),
            Events = Log.Where(e => e.RoseId == Rose).Select(e => e with { Chain = null })
                .Select(e => CertificateEvent.Of(e, LedgerLeaf.Encode(e), SingleLog.Inclusion(e.Index, SingleLog.Size))).ToList(),
        };

        Assert.Equal(CertificateCheck.Passed, CertificateVerifier.Verify(single, Key.PublicKey));
        Assert.DoesNotContain("\"chain\"", CertificateJson.Write(single), StringComparison.Ordinal);
        // The head put in here is properly signed by the same key, so the refusal comes from the
        // chain it names and not from its signature.
        Assert.Contains("names a chain", CertificateVerifier.Verify(single with { TreeHead = Certificate().TreeHead }, Key.PublicKey).Problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// A row holds a name, a change and part of the reason it must be refused with. The reason
    /// matters as much as the refusal: a written field that contradicts its leaf fails differently
    /// from a leaf rewritten along with its fields, which fails on its proof. Some rows swap in
    /// genuine data, such as a signed head of another chain or a proven event of rose 13, to show
    /// that a valid signature or proof isn't enough by itself.
    /// </summary>
    public static TheoryData<string, Func<RoseCertificate, RoseCertificate>, string> Tampered => new()
    {
        { "a written field changed", c => WithEvent(c, 3, e => e with { To = "VL00000003" }), "does not say what its leaf records" },
        { "a leaf and its fields changed together", c => WithEvent(c, 3, _ => Rewritten(Log[4] with { ToAccount = 3 })), "not in the signed tree" },
        { "a step of a proof changed", c => WithEvent(c, 1, e => e with { InclusionProof = [Flip(e.InclusionProof[0]), .. e.InclusionProof.Skip(1)] }), "not in the signed tree" },
        { "a proof cut short", c => WithEvent(c, 1, e => e with { InclusionProof = e.InclusionProof.Skip(1).ToList() }), "not in the signed tree" },
        { "the root changed", c => c with { TreeHead = c.TreeHead with { RootHash = Flip(c.TreeHead.RootHash) } }, "signature does not check out" },
        { "the tree size changed", c => c with { TreeHead = c.TreeHead with { TreeSize = 7 } }, "signature does not check out" },
        { "the time changed", c => c with { TreeHead = c.TreeHead with { Timestamp = 9001 } }, "signature does not check out" },
        { "the signature changed", c => c with { TreeHead = c.TreeHead with { Signature = Flip(c.TreeHead.Signature) } }, "signature does not check out" },
        { "signed by another key", c => c with { TreeHead = CertificateTreeHead.Of(OtherKey.Sign(new TreeHead(Tree.Size, 9000, Tree.Root(), Chain)), OtherKey.PublicKey) }, "another key" },
        { "signed by another key that keeps quiet", c => c with { TreeHead = CertificateTreeHead.Of(OtherKey.Sign(new TreeHead(Tree.Size, 9000, Tree.Root(), Chain)), OtherKey.PublicKey) with { PublicKey = "" } }, "signature does not check out" },
        { "the head said to be of another chain", c => c with { TreeHead = c.TreeHead with { Chain = Chain + 1 } }, "signature does not check out" },
        { "the head of another chain", c => c with { TreeHead = CertificateTreeHead.Of(Key.Sign(new TreeHead(OtherChain.Size, 9000, OtherChain.Root(), Chain + 1)), Key.PublicKey) }, "not of the signed head's" },
        { "the head names no chain", c => c with { TreeHead = c.TreeHead with { Chain = null } }, "names no chain" },
        { "the genes changed", c => c with { Rose = c.Rose with { Genes = [.. Genes[..^1], 7] } }, "genes are not those it was created with" },
        { "the parents changed", c => c with { Rose = c.Rose with { Parent1 = 1 } }, "parents" },
        { "the owner changed", c => c with { Rose = c.Rose with { Owner = "VL00000003" } }, "its events leave it with VL00000005" },
        { "the accept left out", c => c with { Events = c.Events.Where(e => e.Event != LedgerEventKinds.GiftAccepted).ToList() }, "its events leave it with VL00000003" },
        { "the creation left out", c => c with { Events = c.Events.Skip(1).ToList() }, "before the rose was created" },
        { "two events swapped", c => c with { Events = [c.Events[0], c.Events[2], c.Events[1], c.Events[3]] }, "out of the order" },
        { "another rose's event added", c => c with { Events = [.. c.Events, Written(Log[5])] }, "is of rose 13" },
        { "another rose's certificate", c => c with { Rose = c.Rose with { Id = 13 } }, "is of rose 12, not of rose 13" },
        { "no events", c => c with { Events = [] }, "names no event" },
        { "another format", c => c with { Format = "velloria-rose-certificate/3" }, "format" },
    };

    /// <summary>
    /// A real second key, so heads signed with it are valid under their own key and fail only
    /// because the verifier was given Key.
    /// </summary>
    private static readonly LedgerSigningKey OtherKey = LedgerSigningKey.Generate();

    [Theory, MemberData(nameof(Tampered))]
    public void A_changed_certificate_is_refused_with_its_reason(string what, Func<RoseCertificate, RoseCertificate> change, string reason)
    {
        // The change is applied to a fresh certificate, and the key comes from the test, not from
        // the certificate.
        var check = CertificateVerifier.Verify(change(Certificate()), Key.PublicKey);

        // The row's name becomes the failure message, which tells which change slipped through.
        Assert.False(check.Verified, what);
        Assert.Contains(reason, check.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Json_with_a_member_that_is_not_a_certificates_or_given_twice_is_no_certificate()
    {
        var json = CertificateJson.Write(Certificate());

        // Replace depends on the writer's exact spacing. If that changed, nothing would be
        // inserted, Read would return a certificate and the assertion would fail.
        Assert.Null(CertificateJson.Read(json.Replace("\"rose\": {", "\"rose\": { \"owned\": true,"), out var unknown));
        Assert.Contains("not a certificate", unknown, StringComparison.Ordinal);
        // The repeated member has the same value both times, so it is the repetition that is
        // refused and not a conflict.
        Assert.Null(CertificateJson.Read(json.Replace("\"status\": 2,", "\"status\": 2, \"status\": 2,"), out _));
        Assert.Null(CertificateJson.Read("[]", out _));
    }

    /// <summary>
    /// Here at counts within the certificate's events, not in the log: 3 is the accepted gift,
    /// which is Log[4]. The other events are passed on unchanged.
    /// </summary>
    private static RoseCertificate WithEvent(RoseCertificate c, int at, Func<CertificateEvent, CertificateEvent> change) =>
        c with { Events = c.Events.Select((e, i) => i == at ? change(e) : e).ToList() };

    // An event whose leaf says something else, with the path of the leaf that was at its place.
    private static CertificateEvent Rewritten(LedgerEvent e) => CertificateEvent.Of(e, LedgerLeaf.Encode(e), Tree.Inclusion(e.Index, Tree.Size));

    /// <summary>
    /// Changes one bit and encodes again, so the text stays valid base64 of the same length and the
    /// refusal is due to the content. The decoded value must hold at least one byte.
    /// </summary>
    private static string Flip(string base64)
    {
        var bytes = Convert.FromBase64String(base64);
        bytes[0] ^= 1;
        return Convert.ToBase64String(bytes);
    }
}
