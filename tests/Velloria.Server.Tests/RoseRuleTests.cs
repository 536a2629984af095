/*
 * Checks the feeding and fusing decisions by calling the static rules directly, with no server or
 * database. Each case is a named row in a dictionary holding the input roses and the whole
 * expected decision. The theories receive only the row's name, look the row up and compare the
 * decision by value, so an unexpected streak, time or rose id fails as well as a wrong verdict.
 * Time is a fixed number of milliseconds, which lets the rows sit exactly on a limit.
 */
using Velloria.Server.Rules;

namespace Velloria.Server.Tests;

/// <summary>The feeding and fusing rules as pure functions: every refusal and what an accepted request makes of the roses.</summary>
public sealed class RoseRuleTests
{
    private const long Me = 1, Other = 2;
    private const long Hour = 3_600_000, Day = 24 * Hour;
    private const long Now = 100 * Day;

    /// <summary>
    /// The defaults describe a rose that passes both rules: owned by Me, last fed two days ago and
    /// never fused, so its cooldown has nothing to run from. A row therefore names only what should
    /// cause its refusal.
    /// </summary>
    private static RoseRow Rose(int id, long owner = Me, int status = RoseStatus.Rose, int streak = 3, long? fed = Now - 2 * Day,
        long? fused = null, int cd = 86_400_000, int fuses = 0, int parent1 = 0, int parent2 = 0) =>
        new(id, owner, status, parent1, parent2, new RoseGenes(), streak, fed, fused, cd, 0, fuses);

    /// <summary>
    /// The rows pin the limits to the millisecond. Feeding opens at exactly one day, and a streak
    /// of 3 becomes 4 up to and including two days; one millisecond more starts it again at 1. A
    /// rose without a last feeding is never too soon and adds 1 to the streak it has.
    /// </summary>
    private static readonly Dictionary<string, (RoseRow? Rose, int Water, FeedDecision Decision)> FeedCases = new()
    {
        ["no such rose"] = (null, 5, new FeedDecision(FeedCheck.NotYours)),
        ["another's rose"] = (Rose(1, owner: Other), 5, new FeedDecision(FeedCheck.NotYours)),
        ["on offer as a gift"] = (Rose(1, status: RoseStatus.Gift), 5, new FeedDecision(FeedCheck.OnOffer)),
        ["fed a minute short of a day ago"] = (Rose(1, fed: Now - Day + 60_000), 5, new FeedDecision(FeedCheck.TooSoon, NextFeedingAt: Now + 60_000)),
        ["too soon is said before no water"] = (Rose(1, fed: Now - Hour), 0, new FeedDecision(FeedCheck.TooSoon, NextFeedingAt: Now - Hour + Day)),
        ["no water"] = (Rose(1), 0, new FeedDecision(FeedCheck.NoWater)),
        ["exactly a day: fed, streak goes on"] = (Rose(1, fed: Now - Day), 1, new FeedDecision(FeedCheck.Fed, Streak: 4)),
        ["exactly two days: streak goes on"] = (Rose(1, fed: Now - 2 * Day), 1, new FeedDecision(FeedCheck.Fed, Streak: 4)),
        ["over two days: streak starts again"] = (Rose(1, fed: Now - 2 * Day - 1), 1, new FeedDecision(FeedCheck.Fed, Streak: 1)),
        ["never fed seed: sprouts with a streak of 1"] = (Rose(1, status: RoseStatus.Seed, streak: 0, fed: null), 1, new FeedDecision(FeedCheck.Fed, Streak: 1)),
        ["never fed starter rose: its first feeding counts"] = (Rose(1, streak: 1, fed: null), 1, new FeedDecision(FeedCheck.Fed, Streak: 2)),
    };

    public static TheoryData<string> Feedings => new(FeedCases.Keys);

    [Theory, MemberData(nameof(Feedings))]
    public void Feeding_is_decided_once_for_the_refusal_and_the_new_streak(string why)
    {
        var (rose, water, expected) = FeedCases[why];
        Assert.Equal(expected, FeedingRule.Decide(rose, Me, water, Now));
    }

    /// <summary>
    /// A shared parent in either position makes siblings, as with 8 here, but 0 must never count as
    /// a match or no two starters could fuse. Rest ends at the fusing time plus the cooldown, and
    /// that very moment is already free.
    /// </summary>
    private static readonly Dictionary<string, (RoseRow? First, RoseRow? Second, FuseDecision Decision)> FuseCases = new()
    {
        ["one is missing"] = (Rose(1), null, new FuseDecision(FuseCheck.NotYours)),
        ["one is another's"] = (Rose(1), Rose(2, owner: Other), new FuseDecision(FuseCheck.NotYours)),
        ["one is on offer"] = (Rose(1), Rose(2, status: RoseStatus.Gift), new FuseDecision(FuseCheck.OnOffer)),
        ["one is a seed"] = (Rose(1, status: RoseStatus.Seed, streak: 0, fed: null), Rose(2), new FuseDecision(FuseCheck.Seed)),
        ["parent and child"] = (Rose(1), Rose(2, parent1: 7, parent2: 1), new FuseDecision(FuseCheck.ParentAndChild)),
        ["siblings"] = (Rose(1, parent1: 7, parent2: 8), Rose(2, parent1: 9, parent2: 8), new FuseDecision(FuseCheck.Siblings)),
        ["starters share no parent (0 is none)"] = (Rose(1), Rose(2), new FuseDecision(FuseCheck.Fused)),
        ["the second still rests"] = (Rose(1), Rose(2, fused: Now - Hour, cd: (int)Day), new FuseDecision(FuseCheck.Resting, RestingRoseId: 2, RestingUntil: Now - Hour + Day)),
        ["rested exactly"] = (Rose(1, fused: Now - Day, cd: (int)Day), Rose(2), new FuseDecision(FuseCheck.Fused)),
    };

    public static TheoryData<string> Fusings => new(FuseCases.Keys);

    [Theory, MemberData(nameof(Fusings))]
    public void Fusing_is_decided_once_for_the_refusal(string why)
    {
        var (first, second, expected) = FuseCases[why];
        Assert.Equal(expected, FuseRule.Decide(first, second, Me, Now));
    }

    /// <summary>
    /// The rungs are 2, 3, 5 and 7 days in milliseconds. Counts past the last rung stay on it, so 9
    /// earlier fusings give 7 days just as 3 do.
    /// </summary>
    [Theory]
    [InlineData(0, 172_800_000)]
    [InlineData(1, 259_200_000)]
    [InlineData(2, 432_000_000)]
    [InlineData(3, 604_800_000)]
    [InlineData(9, 604_800_000)]
    public void A_parent_rests_the_ladders_rung_of_its_new_fuse_count(int fusesBefore, int cooldown) =>
        Assert.Equal(cooldown, FuseRule.CooldownAfterThisFuse(Rose(1, fuses: fusesBefore)));
}
