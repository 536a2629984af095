namespace Velloria.Server.Rules;

/// <summary>
/// The redemption of an exchange code, stated once and applied by the store to rows it has locked:
/// the account's budget of wrong codes first (once spent, not even the right code is looked at),
/// then the code (unknown: a try spent; past its time; used up; the account's share used), then
/// whether the account can hold what it grants.
/// </summary>
internal static class RedemptionRule
{
    public static RedeemDecision Decide(FailureWindow failures, ExchangeCodeState? code, int accountUses, int waterNum, int balance, long now, FailureBudget budget)
    {
        var open = IsOver(failures, now, budget) ? new FailureWindow(now, 0) : failures;
        if (open.Failures >= budget.MaxFailures)
            return new RedeemDecision(RedeemCheck.TooManyFailures, failures, RetryAfterMs: open.StartedAt + budget.WindowMs - now);
        if (code is null)
        {
            // The window starts with its first wrong code.
            var counted = open.Failures == 0 ? new FailureWindow(now, 1) : open with { Failures = open.Failures + 1 };
            return new RedeemDecision(RedeemCheck.Unknown, counted);
        }
        if (code.ExpiresAt is { } end && end <= now)
            return new RedeemDecision(RedeemCheck.Expired, failures);
        if (code.UsedCount >= code.MaxUses)
            return new RedeemDecision(RedeemCheck.UsedUp, failures);
        if (accountUses >= code.Terms.PerAccount)
            return new RedeemDecision(RedeemCheck.AlreadyRedeemed, failures);
        if ((long)waterNum + code.Terms.WaterNum > int.MaxValue || (long)balance + code.Terms.Balance > int.MaxValue)
            return new RedeemDecision(RedeemCheck.Full, failures);
        return new RedeemDecision(RedeemCheck.Redeemed, failures);
    }

    // A window ends its budget's time after it started; one without wrong codes holds nothing.
    private static bool IsOver(FailureWindow window, long now, FailureBudget budget) =>
        window.Failures == 0 || window.StartedAt <= now - budget.WindowMs;
}
