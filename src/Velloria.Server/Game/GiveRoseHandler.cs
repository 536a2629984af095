using System.Globalization;
using Velloria.Server.Accounts;
using Velloria.Server.Gifts;
using Velloria.Server.Protocol;
using Velloria.Server.Rules;
using Velloria.Server.Storage;
using Velloria.Server.Time;

namespace Velloria.Server.Game;

/// <summary>
/// sendRoseRequest: one of the caller's roses leaves the garden and waits as a gift for the phone
/// number <c>to</c> (any spelling of a mobile number; it is kept in its E.164 form). The answer is the same whether or not that number has an account yet: a number
/// without one finds the gift when it first signs in.
/// </summary>
internal sealed class GiveRoseHandler(IGiftStore store, IClock clock, PhoneIdentity phones) : IGameMessageHandler
{
    public int MessageId => MessageIds.GiftFlowerRequest;

    public async Task<Outcome<ResultBase>> HandleAsync(GameRequest request, CancellationToken cancellationToken)
    {
        var give = request.Body.Read<GiveRoseRequest>();
        var receiver = phones.Normalize(give.To);
        if (receiver is null)
            return Outcome<ResultBase>.Refused(GiftRefusals.NotAPhoneNumber);
        if (receiver == request.Session.Phone)
            return Outcome<ResultBase>.Refused(GiftRefusals.ToYourself);
        var message = give.Message ?? "";
        if (message.Length > GiftPolicy.MaxMessageLength)
            return Outcome<ResultBase>.Refused(GiftRefusals.MessageTooLong);
        var address = give.Address ?? "";
        if (address.Length > GiftPolicy.MaxAddressLength)
            return Outcome<ResultBase>.Refused(GiftRefusals.AddressTooLong);

        var outcome = await store.GiveRoseAsync(
            new NewGift(request.Session.AccountId, give.RoseId, receiver, message, address, clock.UtcNow.ToUnixTimeMilliseconds()),
            cancellationToken);
        return outcome.Check switch
        {
            GiveCheck.Given => Outcome<ResultBase>.Ok(new GiveRoseResult
            {
                Account = AccountDataMapper.ToWire(outcome.Account!),
                FlowerId = give.RoseId.ToString(CultureInfo.InvariantCulture),
            }),
            GiveCheck.OnOffer => Outcome<ResultBase>.Refused(GiftRefusals.AlreadyOnOffer),
            _ => Outcome<ResultBase>.Refused(GiftRefusals.NotYourRose),
        };
    }
}
