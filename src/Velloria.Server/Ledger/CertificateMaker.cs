using Velloria.Ledger;
using Velloria.Server.Rules;
using Velloria.Server.Storage;

namespace Velloria.Server.Ledger;

/// <summary>
/// Makes a rose's certificate: the rose as it stands, a signed head of the rose's chain that covers
/// all its events (the newest one, or one signed now), and each event's leaf with its inclusion proof
/// in that tree.
/// </summary>
internal sealed class CertificateMaker(ILedgerStore ledger, TreeHeadSigner signer)
{
    /// <summary>The certificate of the rose; null when there is no such rose, or the ledger holds no event of it.</summary>
    public async Task<RoseCertificate?> MakeAsync(int roseId, CancellationToken cancellationToken)
    {
        if (await ledger.ReadLastLeafOfRoseAsync(roseId, cancellationToken) is not { } last)
            return null;
        var head = await signer.CoveringAsync(await ledger.ChainOfRoseAsync(roseId, cancellationToken), last + 1, cancellationToken);
        if (await ledger.ReadRoseLedgerAsync(roseId, head.Signed.Head.TreeSize, cancellationToken) is not { } proven)
            return null;
        return new RoseCertificate
        {
            Rose = RoseOf(proven.Rose),
            TreeHead = CertificateTreeHead.Of(head.Signed, signer.PublicKey),
            Events = proven.Events.Select(e => CertificateEvent.Of(e.Event, e.Leaf, e.Proof)).ToList(),
        };
    }

    private static CertificateRose RoseOf(RoseRow rose) => new()
    {
        Id = rose.Id,
        Owner = PublicAccountId.Of(rose.OwnerId),
        Status = rose.Status,
        Parent1 = rose.Parent1,
        Parent2 = rose.Parent2,
        Genes = RoseGeneColumns.Values(rose.Genes),
        FeedingContinues = rose.FeedingContinues,
        LastFeeding = rose.LastFeedingAt is { } fed ? LedgerTime.Format(fed) : "",
        MatingCount = rose.MatingCount,
    };
}
