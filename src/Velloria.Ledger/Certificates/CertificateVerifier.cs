/*
 * Checks a certificate in one pass that stops at the first failure and returns its reason. Verify
 * settles the format and the signed tree head first, because each event's inclusion proof is then
 * measured against that head's root and size. It walks the events in leaf order, carrying the last
 * index, the creation and the current owner along, and finally compares the stated rose with what
 * the walk gathered. Bytes turns unreadable base64 into null, which Verify reports as a failed
 * check.
 */
namespace Velloria.Ledger;

/// <summary>
/// Checks a rose's certificate with nothing but the server's public key: the tree head's signature,
/// each event's leaf against its written-out fields and the rose, each leaf's inclusion proof
/// against the signed root, that the rose was created once and first, and that the rose as stated
/// has the genes and parents of its creation and the owner its events leave it with.
/// </summary>
public static class CertificateVerifier
{
    public static CertificateCheck Verify(RoseCertificate certificate, LedgerPublicKey key)
    {
        var chained = certificate.Format == RoseCertificate.CurrentFormat;
        if (!chained && certificate.Format != RoseCertificate.SingleLogFormat)
            return CertificateCheck.Failed($"The certificate has the format \"{certificate.Format}\", which this check does not know.");

        var head = certificate.TreeHead;
        // The chain is part of the signed bytes, so its presence must match the format: format 2
        // needs one, format 1 must have none.
        if (chained != (head.Chain is not null))
            return CertificateCheck.Failed(chained ? "The certificate's tree head names no chain." : "The certificate's tree head names a chain its format has not.");
        if (head.PublicKey.Length > 0 && LedgerPublicKey.Parse(head.PublicKey) is { } signer && !signer.Equals(key))
            return CertificateCheck.Failed("The certificate was signed with another key than the server's.");
        // SignedBytes throws on a root that is not 32 bytes, so the length is settled here; a tree
        // of size 0 has no leaf to prove.
        if (Bytes(head.RootHash, MerkleHash.Size) is not { } root || Bytes(head.Signature, 64) is not { } signature || head.TreeSize < 1)
            return CertificateCheck.Failed("The certificate's tree head is malformed.");
        var signed = new SignedTreeHead(new TreeHead(head.TreeSize, head.Timestamp, root, head.Chain), signature);
        if (!signed.IsSignedBy(key))
            return CertificateCheck.Failed("The tree head's signature does not check out with the server's key.");

        var rose = certificate.Rose;
        if (certificate.Events.Count == 0)
            return CertificateCheck.Failed("The certificate names no event of the rose.");
        LedgerEvent? creation = null;
        long owner = 0;
        // Starting at -1 lets leaf 0 come first. Indexes must rise strictly: 4, 9, 9 fails at the
        // third, so no leaf counts twice.
        long previous = -1;
        foreach (var written in certificate.Events)
        {
            var at = $"The event at leaf {written.LeafIndex}";
            if (written.LeafIndex <= previous)
                return CertificateCheck.Failed($"{at} is out of the order of the leaves.");
            previous = written.LeafIndex;
            if (Bytes(written.Leaf, null) is not { } leaf)
                return CertificateCheck.Failed($"{at} has no readable leaf.");
            if (!LedgerLeaf.TryDecode(leaf, out var e, out var problem))
                return CertificateCheck.Failed($"{at}: {problem}");
            // This also ties the written index, used for the order above, to the index inside the
            // leaf.
            if (!written.Describes(e!))
                return CertificateCheck.Failed($"{at} does not say what its leaf records.");
            if (e!.Chain != head.Chain)
                return CertificateCheck.Failed($"{at} is a leaf of {(e.Chain is { } c ? $"chain {c}" : "the single log")}, not of the signed head's.");
            if (e.RoseId != rose.Id)
                return CertificateCheck.Failed($"{at} is of rose {e.RoseId}, not of rose {rose.Id}.");
            var path = new List<byte[]>(written.InclusionProof.Count);
            foreach (var step in written.InclusionProof)
            {
                if (Bytes(step, MerkleHash.Size) is not { } hash)
                    return CertificateCheck.Failed($"{at} has a malformed inclusion proof.");
                path.Add(hash);
            }
            // The leaf hash is computed from the very bytes decoded above, so the fields read from
            // them are what the proof covers.
            if (!MerkleVerifier.VerifyInclusion(MerkleHash.Leaf(leaf), e.Index, head.TreeSize, path, root))
                return CertificateCheck.Failed($"{at} is not in the signed tree: its inclusion proof does not lead to the signed root.");

            // The first event must be a creation and no later one may be: a leading feeding fails
            // below, a second creation here.
            if (LedgerEventKinds.Creates(e.Kind))
            {
                if (creation is not null)
                    return CertificateCheck.Failed($"{at} creates the rose a second time.");
                creation = e;
            }
            else if (creation is null)
            {
                return CertificateCheck.Failed($"{at} comes before the rose was created.");
            }
            // Feeding and gift_sent leave the owner alone. Starter to 5, gift_sent, then
            // gift_accepted to 8 ends with owner 8, written VL00000008.
            if (LedgerEventKinds.SetsOwner(e.Kind))
                owner = e.ToAccount;
        }

        // Creation is not null here: the list is not empty, and its first event either set it or
        // ended the check.
        if (!rose.Genes.SequenceEqual(creation!.Genes))
            return CertificateCheck.Failed("The rose's genes are not those it was created with.");
        if (rose.Parent1 != creation.Parent1 || rose.Parent2 != creation.Parent2)
            return CertificateCheck.Failed("The rose's parents are not those it was created from.");
        if (rose.Owner != PublicAccountId.Of(owner))
            return CertificateCheck.Failed($"The rose's owner is {rose.Owner}, but its events leave it with {PublicAccountId.Of(owner)}.");
        return CertificateCheck.Passed;
    }

    /// <summary>Base64 of <paramref name="length"/> bytes (any length when null); null when it is not.</summary>
    private static byte[]? Bytes(string text, int? length)
    {
        try
        {
            var bytes = Convert.FromBase64String(text);
            // A leaf's length varies with its kind and genes, so it is read with a null length and
            // TryDecode judges its size.
            return length is null || bytes.Length == length ? bytes : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
