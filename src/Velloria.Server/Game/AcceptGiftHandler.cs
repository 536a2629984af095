/*
 * Lets the signed-in account accept a gift through a single store call, then maps the outcome to
 * the updated account or a refusal. The handler checks nothing beforehand, so acceptance happening
 * only once rests on the store's answer.
 */
using System.Globalization;
using Velloria.Server.Accounts;
using Velloria.Server.Gifts;
using Velloria.Server.Protocol;
using Velloria.Server.Rules;
using Velloria.Server.Storage;
using Velloria.Server.Time;

namespace Velloria.Server.Game;

/// <summary>_2ndUserAcceptGift: the rose of a gift to the caller joins the caller's garden, once.</summary>
internal sealed class AcceptGiftHandler(IGiftStore store, IClock clock) : IGameMessageHandler
{
    /// <summary>
    /// GameMessageDispatcher keys handlers by this number with ToDictionary, so two handlers
    /// sharing one would make its constructor throw.
    /// </summary>
    public int MessageId => MessageIds.GetGiftRequest;

    public async Task<Outcome<ResultBase>> HandleAsync(GameRequest request, CancellationToken cancellationToken)
    {
        var accept = request.Body.Read<AcceptGiftRequest>();
        var outcome = await store.AcceptGiftAsync(request.Session.AccountId, accept.GiftId, clock.UtcNow.ToUnixTimeMilliseconds(), cancellationToken);
        // Account is read under Accepted alone; a check not named here is answered as NoSuchGift.
        return outcome.Check switch
        {
            AcceptCheck.Accepted => Outcome<ResultBase>.Ok(new AcceptGiftResult
            {
                Account = AccountDataMapper.ToWire(outcome.Account!),
                GiftId = accept.GiftId.ToString(CultureInfo.InvariantCulture),
            }),
            AcceptCheck.AlreadyAccepted => Outcome<ResultBase>.Refused(GiftRefusals.AlreadyAccepted),
            AcceptCheck.Returned => Outcome<ResultBase>.Refused(GiftRefusals.Returned),
            _ => Outcome<ResultBase>.Refused(GiftRefusals.NoSuchGift),
        };
    }
}
