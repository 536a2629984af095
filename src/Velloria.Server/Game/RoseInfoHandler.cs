/*
 * Answers a request for one rose: an id of zero or less is refused before the store is touched,
 * otherwise the store looks the rose up for this caller.
 */
using Velloria.Server.Accounts;
using Velloria.Server.Protocol;
using Velloria.Server.Roses;
using Velloria.Server.Storage;

namespace Velloria.Server.Game;

/// <summary>getRoseInfoRequest: one rose that the caller owns or that waits for the caller as a gift; others are refused.</summary>
internal sealed class RoseInfoHandler(IRoseStore store) : IGameMessageHandler
{
    public int MessageId => MessageIds.GetFlowerInfoRequest;

    public async Task<Outcome<ResultBase>> HandleAsync(GameRequest request, CancellationToken cancellationToken)
    {
        var info = request.Body.Read<RoseInfoRequest>();
        if (info.FlowerId <= 0)
            return Outcome<ResultBase>.Refused(RoseRefusals.NoRoseChosen);
        // The phone goes along because a waiting gift is addressed to a number.
        var rose = await store.FindVisibleRoseAsync(request.Session.AccountId, request.Session.Phone, info.FlowerId, cancellationToken);
        // A missing rose gets the same refusal as a hidden one.
        return rose is null
            ? Outcome<ResultBase>.Refused(RoseRefusals.NotVisible)
            : Outcome<ResultBase>.Ok(new RoseInfoResult { RoseData = AccountDataMapper.ToWire(rose) });
    }
}
