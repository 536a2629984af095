/*
 * Runs RedemptionRule.Decide on a table of named cases with a fixed time, so no server, database
 * or clock takes part. Each case gives the failures so far, the code or null for an unknown one,
 * the account's earlier uses and its water, followed by the expected check, failure window and
 * wait.
 */
using Velloria.Server.Rules;

namespace Velloria.Server.Tests;

/// <summary>The redemption of an exchange code as a pure function: the budget of wrong codes, each refusal, and what a try costs.</summary>
public sealed class RedemptionRuleTests
{
    private const long Minute = 60_000;
    private const long Now = 1_000 * Minute;
    private static readonly FailureBudget Budget = new(5, 15 * Minute);
    private static readonly FailureWindow Clean = new(Now - Minute, 0);
    /// <summary>
    /// Each limit has room here, so a case changes one value to reach a refusal. With WaterNum 3, a
    /// stock of int.MaxValue - 3 lands exactly on the maximum, while int.MaxValue - 2 would pass it
    /// by one.
    /// </summary>
    private static readonly ExchangeCodeState Code = new(new CodeTerms(7, WaterNum: 3, Balance: 100, Seeds: 1, PerAccount: 2), MaxUses: 10, UsedCount: 4, ExpiresAt: Now + Minute);

    /// <summary>
    /// Limits count as reached when equal: a window begun 15 minutes ago has ended, and a code with
    /// ExpiresAt at Now has expired. A spent window begun 5 minutes ago leaves 15 - 5 = 10 minutes
    /// to wait.
    /// </summary>
    private static readonly Dictionary<string, (FailureWindow Failures, ExchangeCodeState? Code, int Uses, int Water, RedeemCheck Check, FailureWindow After, long RetryAfter)> Cases = new()
    {
        ["redeemed: no try spent"] = (Clean, Code, 1, 5, RedeemCheck.Redeemed, Clean, 0),
        ["unknown: the first wrong code starts the window"] = (Clean, null, 0, 5, RedeemCheck.Unknown, new FailureWindow(Now, 1), 0),
        ["unknown: counted in the open window"] = (new FailureWindow(Now - 5 * Minute, 2), null, 0, 5, RedeemCheck.Unknown, new FailureWindow(Now - 5 * Minute, 3), 0),
        ["unknown: an ended window starts again"] = (new FailureWindow(Now - 15 * Minute, 5), null, 0, 5, RedeemCheck.Unknown, new FailureWindow(Now, 1), 0),
        ["budget spent: even the right code waits"] = (new FailureWindow(Now - 5 * Minute, 5), Code, 0, 5, RedeemCheck.TooManyFailures, new FailureWindow(Now - 5 * Minute, 5), 10 * Minute),
        ["expired"] = (Clean, Code with { ExpiresAt = Now }, 0, 5, RedeemCheck.Expired, Clean, 0),
        ["used up"] = (Clean, Code with { UsedCount = 10 }, 0, 5, RedeemCheck.UsedUp, Clean, 0),
        ["the account's share is used"] = (Clean, Code, 2, 5, RedeemCheck.AlreadyRedeemed, Clean, 0),
        ["the stock would pass the 32-bit range"] = (Clean, Code, 0, int.MaxValue - 2, RedeemCheck.Full, Clean, 0),
        ["the stock may reach it exactly"] = (Clean, Code, 0, int.MaxValue - 3, RedeemCheck.Redeemed, Clean, 0),
    };

    /// <summary>
    /// Only the names go to xUnit, so a failure is reported under its reason; the test looks up the
    /// values.
    /// </summary>
    public static TheoryData<string> Redemptions => new(Cases.Keys);

    [Theory, MemberData(nameof(Redemptions))]
    public void A_redemption_is_decided_once_with_what_it_costs(string why)
    {
        var (failures, code, uses, water, check, after, retryAfter) = Cases[why];
        Assert.Equal(new RedeemDecision(check, after, retryAfter), RedemptionRule.Decide(failures, code, uses, water, balance: 0, Now, Budget));
    }
}
