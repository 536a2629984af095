using Velloria.Server.Accounts;
using Velloria.Server.Names;
using Velloria.Server.Protocol;
using Velloria.Server.Roses;
using Velloria.Server.Rules;
using Velloria.Server.Storage;
using Velloria.Server.Time;

namespace Velloria.Server.Game;

/// <summary>
/// setRoseNameRequest: the owner names a rose of its garden; answers the whole account, the rose with
/// its new name in it. Anyone else's rose, or one that does not exist, gets the refusal of reading a
/// rose one may not see, so the answer tells nothing of other people's roses.
/// </summary>
internal sealed class RoseNameHandler(IRoseStore store, IClock clock) : IGameMessageHandler
{
    public int MessageId => MessageIds.RoseNameRequest;

    public async Task<Outcome<ResultBase>> HandleAsync(GameRequest request, CancellationToken cancellationToken)
    {
        var asked = request.Body.Read<RoseNameRequest>();
        if (asked.FlowerId <= 0)
            return Outcome<ResultBase>.Refused(RoseRefusals.NoRoseChosen);
        var (check, name) = NameRule.Check(asked.Name);
        if (NameRefusals.Of(check) is { } refusal)
            return Outcome<ResultBase>.Refused(refusal);

        var now = clock.UtcNow.ToUnixTimeMilliseconds();
        var outcome = await store.NameRoseAsync(request.Session.AccountId, asked.FlowerId, name, now, cancellationToken);
        return outcome.Check switch
        {
            NamingCheck.Named => Outcome<ResultBase>.Ok(new RoseNameResult { Account = AccountDataMapper.ToWire(outcome.Account!), FlowerId = asked.FlowerId }),
            NamingCheck.OnOffer => Outcome<ResultBase>.Refused(NameRefusals.RoseOnOffer),
            _ => Outcome<ResultBase>.Refused(RoseRefusals.NotVisible),
        };
    }
}
