namespace Velloria.Server.Rules;

/// <summary>
/// Whether a rose may be fed now, and what feeding it makes of it: the one statement of the feeding
/// rule, applied by the store to the rows it has locked, and the source of every refusal's reason.
/// </summary>
internal static class FeedingRule
{
    /// <summary>
    /// The feeding of <paramref name="rose"/> (null: no such rose) by the account
    /// <paramref name="accountId"/>, which has <paramref name="waterNum"/> left, at <paramref name="now"/>.
    /// The rose must be the account's and in its garden, its last feeding at least a day ago (never
    /// fed counts as due), and the stock above 0. The streak counts a rose's growth days in a row, the day
    /// it sprouted being the first: the first feeding of a rose continues what it has (a seed sprouts at 1,
    /// a starter rose, sprouted when it was given, goes to 2), a feeding at most two days after the
    /// previous one continues the streak, a later one starts it again at 1.
    /// </summary>
    public static FeedDecision Decide(RoseRow? rose, long accountId, int waterNum, long now)
    {
        if (rose is null || rose.OwnerId != accountId)
            return new FeedDecision(FeedCheck.NotYours);
        if (rose.Status == RoseStatus.Gift)
            return new FeedDecision(FeedCheck.OnOffer);
        if (rose.LastFeedingAt is { } last && last > now - RosePolicy.FeedingCdMs)
            return new FeedDecision(FeedCheck.TooSoon, NextFeedingAt: last + RosePolicy.FeedingCdMs);
        if (waterNum <= 0)
            return new FeedDecision(FeedCheck.NoWater);
        var continues = rose.LastFeedingAt is not { } previous || previous >= now - RosePolicy.StreakTimeoutMs;
        return new FeedDecision(FeedCheck.Fed, Streak: continues ? rose.FeedingContinues + 1 : 1);
    }
}
