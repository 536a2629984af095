namespace Velloria.Server.Rules;

/// <summary>
/// Whether two roses may be fused now, and the cool-down each parent rests afterwards: the one
/// statement of the fusing rule, applied by the store to the parents it has locked, and the source
/// of every refusal's reason.
/// </summary>
internal static class FuseRule
{
    /// <summary>
    /// Both roses must be the account's and in its garden, neither a seed (never fed), not parent and
    /// child, not sharing a parent, and each past its own cool-down (never fused counts as rested).
    /// </summary>
    public static FuseDecision Decide(RoseRow? first, RoseRow? second, long accountId, long now)
    {
        if (first is null || second is null || first.OwnerId != accountId || second.OwnerId != accountId)
            return new FuseDecision(FuseCheck.NotYours);
        if (first.Status == RoseStatus.Gift || second.Status == RoseStatus.Gift)
            return new FuseDecision(FuseCheck.OnOffer);
        if (IsSeed(first) || IsSeed(second))
            return new FuseDecision(FuseCheck.Seed);
        if (first.Parent1 == second.Id || first.Parent2 == second.Id || second.Parent1 == first.Id || second.Parent2 == first.Id)
            return new FuseDecision(FuseCheck.ParentAndChild);
        if (ParentsOf(first).Intersect(ParentsOf(second)).Any())
            return new FuseDecision(FuseCheck.Siblings);
        foreach (var rose in new[] { first, second })
        {
            if (rose.LastMatingAt is { } last && last + rose.MatingCd > now)
                return new FuseDecision(FuseCheck.Resting, RestingRoseId: rose.Id, RestingUntil: last + rose.MatingCd);
        }
        return new FuseDecision(FuseCheck.Fused);
    }

    /// <summary>The cool-down a parent rests after this fuse: the ladder's rung of its new fuse count.</summary>
    public static int CooldownAfterThisFuse(RoseRow parent) => RosePolicy.MatingCdAfter(parent.MatingCount + 1);

    private static bool IsSeed(RoseRow rose) => rose.Status == RoseStatus.Seed || rose.FeedingContinues == 0;

    private static IEnumerable<int> ParentsOf(RoseRow rose) => new[] { rose.Parent1, rose.Parent2 }.Where(id => id != 0);
}
