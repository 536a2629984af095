/*
 * Feeds one rose for the signed-in account. Cheap checks of the rose id and address come first;
 * the store then decides on ownership, waiting time and stock in one call, and its outcome is
 * mapped to the account or a refusal.
 */
using Velloria.Server.Accounts;
using Velloria.Server.Protocol;
using Velloria.Server.Roses;
using Velloria.Server.Rules;
using Velloria.Server.Storage;
using Velloria.Server.Time;

namespace Velloria.Server.Game;

/// <summary>
/// feedRoseRequest: feeds a rose of the caller once its day-long wait is over, taking one from the
/// feeding stock; answers the whole account and the rose fed.
/// </summary>
internal sealed class FeedRoseHandler(IRoseStore store, IClock clock) : IGameMessageHandler
{
    public int MessageId => MessageIds.FeedFlowerRequest;

    public async Task<Outcome<ResultBase>> HandleAsync(GameRequest request, CancellationToken cancellationToken)
    {
        var feed = request.Body.Read<FeedRoseRequest>();
        if (feed.FlowerId <= 0)
            return Outcome<ResultBase>.Refused(RoseRefusals.NoRoseChosen);
        // A missing address is stored as empty text, and one of exactly MaxAddressLength still
        // passes.
        var address = feed.Address ?? "";
        if (address.Length > RosePolicy.MaxAddressLength)
            return Outcome<ResultBase>.Refused(RoseRefusals.AddressTooLong);

        // Read once, so the feeding and the remaining wait use the same instant: with
        // NextFeedingAt at now + 3,600,000, FedRecently receives 3,600,000 milliseconds.
        var now = clock.UtcNow.ToUnixTimeMilliseconds();
        var outcome = await store.FeedRoseAsync(new NewFeeding(request.Session.AccountId, feed.FlowerId, now, address), cancellationToken);
        return outcome.Check switch
        {
            FeedCheck.Fed => Outcome<ResultBase>.Ok(new FeedRoseResult { Account = AccountDataMapper.ToWire(outcome.Account!), FlowerId = feed.FlowerId }),
            FeedCheck.OnOffer => Outcome<ResultBase>.Refused(RoseRefusals.OnOffer),
            FeedCheck.TooSoon => Outcome<ResultBase>.Refused(RoseRefusals.FedRecently(outcome.NextFeedingAt - now)),
            FeedCheck.NoWater => Outcome<ResultBase>.Refused(RoseRefusals.NoWater),
            _ => Outcome<ResultBase>.Refused(RoseRefusals.NotYourRose),
        };
    }
}
