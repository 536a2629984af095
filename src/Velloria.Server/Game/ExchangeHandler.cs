/*
 * Redeems a typed exchange code for the signed-in account. The text is normalized and hashed here,
 * then one store call receives everything it needs to decide: the hash, the time, the failure
 * budget and the breeder's delegate for seeds. The outcome becomes either the account with a list
 * of what was granted, or a refusal matching the check.
 */
using System.Globalization;
using Velloria.Server.Accounts;
using Velloria.Server.Codes;
using Velloria.Server.Protocol;
using Velloria.Server.Rules;
using Velloria.Server.Storage;
using Velloria.Server.Time;

namespace Velloria.Server.Game;

/// <summary>
/// exchangeRequest: redeems an exchange code. The code is looked up by its keyed hash; wrong codes
/// spend the account's failure budget; the answer lists what the code granted.
/// </summary>
internal sealed class ExchangeHandler(IExchangeCodeStore store, IClock clock, ExchangeCodeHasher hasher, FailureBudget budget, StarterRoseBreeder breeder)
    : IGameMessageHandler
{
    public int MessageId => MessageIds.ExchangeCodeRequest;

    public async Task<Outcome<ResultBase>> HandleAsync(GameRequest request, CancellationToken cancellationToken)
    {
        var typed = request.Body.Read<ExchangeRequest>().Code;
        if (string.IsNullOrWhiteSpace(typed))
            return Outcome<ResultBase>.Refused(CodeRefusals.Empty);
        // A text that cannot be a code is refused without a lookup and costs no try.
        if (ExchangeCodeText.Normalize(typed) is not { } plain)
            return Outcome<ResultBase>.Refused(CodeRefusals.Unknown);

        // The normalized text is hashed, not the typed one, so spellings that normalize alike
        // reach the same code.
        var outcome = await store.RedeemCodeAsync(new CodeRedemption(request.Session.AccountId, hasher.Hash(plain),
            clock.UtcNow.ToUnixTimeMilliseconds(), budget, breeder.Breed, SignInPolicy.DefaultMatingCooldownMs), cancellationToken);
        // Account and Grant are read only under Redeemed, and RetryAfterMs only under
        // TooManyFailures. An unnamed check gets the same refusal as text that cannot be a code.
        return outcome.Check switch
        {
            RedeemCheck.Redeemed => Outcome<ResultBase>.Ok(new ExchangeResult
            {
                Account = AccountDataMapper.ToWire(outcome.Account!),
                ExchangeList = Granted(outcome.Grant!),
            }),
            RedeemCheck.TooManyFailures => Outcome<ResultBase>.Refused(CodeRefusals.TooManyFailures(outcome.RetryAfterMs)),
            RedeemCheck.Expired => Outcome<ResultBase>.Refused(CodeRefusals.Expired),
            RedeemCheck.UsedUp => Outcome<ResultBase>.Refused(CodeRefusals.UsedUp),
            RedeemCheck.AlreadyRedeemed => Outcome<ResultBase>.Refused(CodeRefusals.AlreadyRedeemed),
            RedeemCheck.Full => Outcome<ResultBase>.Refused(CodeRefusals.Full),
            _ => Outcome<ResultBase>.Refused(CodeRefusals.Unknown),
        };
    }

    /// <summary>
    /// Amounts of zero are left out and each seed gets its own entry. A grant of 5 water, 0 balance
    /// and seeds 41 and 42 lists water with count 5, then "41" and "42" with count 1 each.
    /// </summary>
    private static List<ExchangeData> Granted(ExchangeGrant grant)
    {
        var list = new List<ExchangeData>();
        if (grant.WaterNum > 0)
            list.Add(new ExchangeData { Id = ExchangeData.WaterNum, Count = grant.WaterNum });
        if (grant.Balance > 0)
            list.Add(new ExchangeData { Id = ExchangeData.Balance, Count = grant.Balance });
        list.AddRange(grant.SeedIds.Select(id => new ExchangeData { Id = id.ToString(CultureInfo.InvariantCulture), Count = 1 }));
        return list;
    }
}
