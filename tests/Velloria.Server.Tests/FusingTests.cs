/*
 * Runs fuses against a live test server and checks both the answers and the rows they leave in the
 * database. The tests follow one fuse from seed to first feeding, walk the growing rest of the
 * parents, go through the refusals, and send ten fuses of one pair at once. Each test starts its
 * own server, signs in, and gets a second parent by copying the starter rose or by planting the
 * family garden. Time passes only when a test advances the clock, so the limits of a rest can be
 * tested to the minute.
 */
using System.Text.Json;
using Velloria.Server.Tables;
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>
/// Fusing two sprouted roses of the caller into a new seed: the parents rest along the cool-down
/// ladder, the child is recorded with its parents and in its history; refusals change nothing.
/// </summary>
public sealed class FusingTests
{
    private const string Phone = "+8613800000081";
    /// <summary>
    /// Milliseconds in a day, 24 × 60 × 60 × 1000, the unit of matingCD. Seven days are
    /// 604,800,000, which still fits the int that the JSON is read as.
    /// </summary>
    private const long Day = 86_400_000;

    [Theory, OnSqlite, OnPostgres]
    public async Task A_fuse_makes_a_seed_of_table_genes_and_puts_both_parents_to_rest(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider, o => o.RandomSeed = 11);
        var user = await server.SignInAsync(Phone);
        // The copy has the same genes but is neither parent, child nor sibling of the first rose,
        // so the pair may be fused.
        var (a, b) = (user.FirstRoseId(), await server.CopyRoseAsync(user.FirstRoseId()));

        var fused = await server.FuseAsync(user, a, b);

        Assert.True(fused.IsOk, fused.ToString());
        var childId = fused.Json.Int("newRose");
        // The answer repeats the parent ids as strings, while the roses in the account carry them
        // as numbers.
        Assert.Equal((2015, a.ToString(), b.ToString()), (fused.Json.Int("messageID"), fused.Json.Str("parent1"), fused.Json.Str("parent2")));
        var account = fused.Account();
        var child = account.Rose(childId);
        // A new child has been neither fed nor fused, so both times are empty. Its rest stands at
        // one day, the step before the two days that a first fuse gives the parents below.
        Assert.Equal((a, b, 0, "", "", (int)Day), (child.Int("parent1"), child.Int("parent2"), child.Int("feedingContinues"),
            child.Str("lastFeeding"), child.Str("lastMating"), child.Int("matingCD")));
        AssertTableGenes(child);
        foreach (var parent in new[] { a, b })
            Assert.Equal(("2026-12-01T08:00:00Z", (int)(2 * Day)), (account.Rose(parent).Str("lastMating"), account.Rose(parent).Int("matingCD")));
        // Status is not part of what is compared above, so it is read from the table: 1 for the
        // unfed seed, and 2 after the feeding at the end of this test.
        Assert.Equal(1, await server.Database.ScalarAsync("SELECT status FROM roses WHERE id = @c", ("@c", childId)));

        // The operator's command reads the same database, which shows that the fuse also wrote its
        // history entry with the owner and both parents.
        var history = await OperatorRun.RunAsync(server.Database, "rose", "history", childId.ToString());
        Assert.Contains($"fused          created for VL00000001 (Gardener 0081), from roses {a} and {b}", history.Output);

        // The seed sprouts at its first feeding.
        var fed = await server.FeedAsync(user, childId);
        Assert.True(fed.IsOk, fed.ToString());
        Assert.Equal(1, fed.Account().Rose(childId).Int("feedingContinues"));
        Assert.Equal(2, await server.Database.ScalarAsync("SELECT status FROM roses WHERE id = @c", ("@c", childId)));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Each_fuse_lengthens_the_rest_along_the_ladder_to_seven_days(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var user = await server.SignInAsync(Phone);
        var (a, b) = (user.FirstRoseId(), await server.CopyRoseAsync(user.FirstRoseId()));
        // This first fuse sets the rest of 2 days from which the loop starts.
        Assert.True((await server.FuseAsync(user, a, b)).IsOk);

        // The rest the last fuse set, then the rest the next fuse sets.
        foreach (var (rest, next) in new[] { (2, 3), (3, 5), (5, 7), (7, 7) })
        {
            // In the first round the clock stands at 2 days less a minute and the fuse is refused;
            // one minute later, at exactly 2 days, it succeeds and sets 3. The last pair, 7 to 7,
            // shows that the ladder stops there. The returned sign-in replaces the old one for the
            // calls that follow.
            user = await server.AdvanceAsync(user, TimeSpan.FromDays(rest) - TimeSpan.FromMinutes(1));
            // The parents are swapped compared with the first fuse. Both are resting, and the
            // refusal names the one passed first, here b.
            var early = await server.FuseAsync(user, b, a);
            Assert.True(early.ErrMsg == $"Rose {b} is resting from its last fusing. It can be fused again in 1 minute.", early.ToString());

            user = await server.AdvanceAsync(user, TimeSpan.FromMinutes(1));
            var fused = await server.FuseAsync(user, b, a);
            Assert.True(fused.IsOk, fused.ToString());
            Assert.Equal(next * Day, fused.Account().Rose(a).Int("matingCD"));
            Assert.Equal(next * Day, fused.Account().Rose(b).Int("matingCD"));
        }
        // One fuse before the loop and four in it make five children. Roses that were not bred
        // have 0 as parent1, and the refused attempts add nothing.
        Assert.Equal(5, await server.Database.ScalarAsync("SELECT COUNT(*) FROM roses WHERE parent1 <> 0"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Refused_fuses_say_why_and_create_nothing(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var (user, other, a, b, c, offered, child1, child2) = await FamilyGarden.PlantAsync(server, Phone, "+8613800000082");
        var d = await server.CopyRoseAsync(a);
        // child2 has not been fed, so it serves as the seed in the table below. It is fed only
        // after the loop, for the siblings case.
        var seed = child2;
        // Counted after the garden and the copy are in place, so a difference at the end can only
        // come from a fuse that should have been refused.
        var roses = await server.Database.ScalarAsync("SELECT COUNT(*) FROM roses");

        // Both orders of parent and child are listed because the check must work whichever comes
        // first. The 3 days of a are what the ladder gives after a second fuse.
        var cases = new (string Case, SignedIn Caller, int Parent1, int Parent2, string Refusal)[]
        {
            ("the same rose twice", user, c, c, "Please choose two different roses to fuse."),
            ("no rose", user, 0, c, "Please choose a rose first."),
            ("another's rose", other, c, other.FirstRoseId(), "Both roses must be in your garden."),
            ("no such rose", user, c, 999, "Both roses must be in your garden."),
            ("a rose on offer", user, c, offered, "This rose is on its way to someone and cannot be fed or fused now."),
            ("a seed", user, c, seed, "A seed cannot be fused yet. Feed it first, so that it sprouts."),
            ("parent and child", user, child1, a, "A rose cannot be fused with its own parent or child."),
            ("child and parent", user, b, child1, "A rose cannot be fused with its own parent or child."),
            ("a resting rose", user, a, c, $"Rose {a} is resting from its last fusing. It can be fused again in 3 days."),
        };
        foreach (var (name, caller, p1, p2, refusal) in cases)
        {
            var answer = await server.FuseAsync(caller, p1, p2);
            // Result and text are checked in one assertion, so that a failure names the case and
            // prints the answer.
            Assert.True(answer.Result == "ERROR" && answer.ErrMsg == refusal, $"{name}: {answer}");
        }
        // Once sprouted, child2 passes the rule on seeds, and the fuse is refused for the shared
        // parent instead.
        Assert.True((await server.FeedAsync(user, child2)).IsOk);
        var siblings = await server.FuseAsync(user, child1, child2);
        Assert.Equal("Roses that share a parent cannot be fused.", siblings.ErrMsg);
        Assert.Equal(roses, await server.Database.ScalarAsync("SELECT COUNT(*) FROM roses"));
        // c was named in refused fuses, so a time of last mating on it would mean that a refusal
        // had still put a parent to rest.
        Assert.Equal(0, await server.Database.ScalarAsync("SELECT COUNT(*) FROM roses WHERE id IN (@c, @d) AND last_mating_at IS NOT NULL", ("@c", c), ("@d", d)));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Ten_fuses_of_one_pair_at_once_make_exactly_one_child(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var user = await server.SignInAsync(Phone);
        var (a, b) = (user.FirstRoseId(), await server.CopyRoseAsync(user.FirstRoseId()));

        // Even calls pass a, b and odd ones b, a, five of each. The mixed order matters: code that
        // locked the two roses in the order given could deadlock here.
        var answers = await Task.WhenAll(Enumerable.Range(0, 10).Select(i => i % 2 == 0 ? server.FuseAsync(user, a, b) : server.FuseAsync(user, b, a)));

        // The server's log joins the answers, so that a failure caused by timing can be understood
        // without repeating it.
        var summary = string.Join("\n", answers.Select(x => x.ToString()).Concat(server.Log.Entries));
        Assert.True(answers.Count(x => x.IsOk) == 1, summary);
        // The nine others must meet the ordinary refusal for resting roses. A database error or a
        // timeout passed on to the player would fail here.
        Assert.True(answers.Where(x => !x.IsOk).All(x => x.ErrMsg.Contains("is resting from its last fusing", StringComparison.Ordinal)), summary);
        Assert.Equal(1, await server.Database.ScalarAsync("SELECT COUNT(*) FROM roses WHERE parent1 <> 0"));
        // One fuse counts once for a and once for b, which makes 2. A second fuse that slipped
        // through would make it 4.
        Assert.Equal(2, await server.Database.ScalarAsync("SELECT SUM(mating_count) FROM roses"));
    }

    private static void AssertTableGenes(JsonElement rose)
    {
        // Loads the table itself instead of asking the server, so the genes are checked against
        // the shipped rows.
        var catalogue = GeneCatalogue.Load(Path.Combine(AppContext.BaseDirectory, "tables", "FlowerGENE.xml"));
        foreach (var (member, kind) in new[] { ("petalShape", GeneKind.PetalShape), ("stamenColor", GeneKind.StamenColor),
                     ("petalColor", GeneKind.PetalColor), ("scapeShape", GeneKind.ScapeShape), ("leafShape", GeneKind.LeafShape) })
            Assert.Contains(rose.Int(member), catalogue.Indexes(kind));
        // The stamen is not in the list above because it is not drawn on its own; it must repeat
        // the petal shape.
        Assert.Equal(rose.Int("petalShape"), rose.Int("stamenShape"));
    }
}
