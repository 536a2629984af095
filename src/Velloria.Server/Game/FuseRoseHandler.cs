using System.Globalization;
using Velloria.Server.Accounts;
using Velloria.Server.Protocol;
using Velloria.Server.Roses;
using Velloria.Server.Rules;
using Velloria.Server.Storage;
using Velloria.Server.Time;

namespace Velloria.Server.Game;

/// <summary>
/// matingInfoRequest: fuses two sprouted roses of the caller that are past their cool-downs and
/// not parent and child or siblings into a new seed; answers the whole account and the new rose's id.
/// </summary>
internal sealed class FuseRoseHandler(IRoseStore store, IClock clock, FuseBreeder breeder) : IGameMessageHandler
{
    public int MessageId => MessageIds.MatingFlowerRequest;

    public async Task<Outcome<ResultBase>> HandleAsync(GameRequest request, CancellationToken cancellationToken)
    {
        var mating = request.Body.Read<MatingRequest>();
        if (FuseRefusal.OfRequest(mating.Parent1, mating.Parent2) is { } refused)
            return Outcome<ResultBase>.Refused(refused);

        var now = clock.UtcNow.ToUnixTimeMilliseconds();
        var outcome = await store.FuseRosesAsync(new NewFusing(request.Session.AccountId, mating.Parent1, mating.Parent2, now, breeder.Breed), cancellationToken);
        if (FuseRefusal.Of(new FuseDecision(outcome.Check, outcome.RestingRoseId, outcome.RestingUntil), now) is { } refusal)
            return Outcome<ResultBase>.Refused(refusal);
        return Outcome<ResultBase>.Ok(new MatingResult
        {
            Account = AccountDataMapper.ToWire(outcome.Account!),
            Parent1 = mating.Parent1.ToString(CultureInfo.InvariantCulture),
            Parent2 = mating.Parent2.ToString(CultureInfo.InvariantCulture),
            NewRose = outcome.NewRoseId,
        });
    }
}
