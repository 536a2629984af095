using Velloria.Server.Accounts;
using Velloria.Server.Ledger;
using Velloria.Server.Protocol;
using Velloria.Server.Roses;
using Velloria.Server.Storage;

namespace Velloria.Server.Game;

/// <summary>
/// getRoseCertificateRequest: the certificate of a rose the caller may look at (as for one rose's
/// information: the caller's own, or one on its way to the caller); others are refused alike. A rose
/// the ledger holds no event of gets an answer without a certificate.
/// </summary>
internal sealed class RoseCertificateHandler(IRoseStore roses, CertificateMaker certificates) : IGameMessageHandler
{
    public int MessageId => MessageIds.RoseCertificateRequest;

    public async Task<Outcome<ResultBase>> HandleAsync(GameRequest request, CancellationToken cancellationToken)
    {
        var asked = request.Body.Read<RoseCertificateRequest>();
        if (asked.FlowerId <= 0)
            return Outcome<ResultBase>.Refused(RoseRefusals.NoRoseChosen);
        if (await roses.FindVisibleRoseAsync(request.Session.AccountId, request.Session.Phone, asked.FlowerId, cancellationToken) is null)
            return Outcome<ResultBase>.Refused(RoseRefusals.NotVisible);
        // A rose the ledger holds no event of (one made straight in the database) has no certificate:
        // the answer says so with none, for the app to show as unverified.
        var certificate = await certificates.MakeAsync(asked.FlowerId, cancellationToken);
        return Outcome<ResultBase>.Ok(new RoseCertificateResult { Certificate = certificate });
    }
}
