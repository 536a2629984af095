/*
 * Feeds roses through the server and checks the water taken, the streak, the recorded rows and the
 * wording of refusals. Tests sign in, feed, and move the harness clock to reach the next case, so
 * no test waits in real time. After a longer jump they go on with the user that AdvanceAsync
 * returns, because a token has expired after 30 minutes. The last test needs no server and checks
 * only how a waiting time is worded.
 */
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>
/// Feeding: one water for one feeding a day of a rose of the caller; the streak goes on within 48
/// hours; every feeding is recorded; racing requests make one feeding.
/// </summary>
public sealed class FeedingTests
{
    private const string Phone = "+8613800000061";

    [Theory, OnSqlite, OnPostgres]
    public async Task A_feeding_takes_one_water_stamps_the_rose_and_is_recorded(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var user = await server.SignInAsync(Phone);
        var roseId = user.FirstRoseId();

        var fed = await server.FeedAsync(user, roseId);

        Assert.True(fed.IsOk, fed.ToString());
        Assert.Equal((2002, roseId), (fed.Json.Int("messageID"), fed.Json.Int("flowerId")));
        var account = fed.Account();
        // The account starts with 30, and one feeding takes one.
        Assert.Equal(29, account.Int("waterNum"));
        var rose = account.Rose(roseId);
        // The starter rose came sprouted (1): its first feeding is its second day in a row.
        Assert.Equal(("2026-12-01T08:00:00Z", 2), (rose.Str("lastFeeding"), rose.Int("feedingContinues")));
        Assert.Equal(1, await server.Database.ScalarAsync("SELECT COUNT(*) FROM feedings WHERE rose_id = @r AND feeder_id = 1", ("@r", roseId)));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_streak_goes_on_within_48_hours_and_starts_again_after(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var user = await server.SignInAsync(Phone);
        var roseId = user.FirstRoseId();
        Assert.True((await server.FeedAsync(user, roseId)).IsOk);

        // (hours since the previous feeding, streak after this one)
        foreach (var (hours, streak) in new[] { (24.0, 3), (48.0, 4), (30.0, 5), (48 + 1 / 60.0, 1), (24.0, 2) })
        {
            // The returned user replaces the old one, whose token would have expired after such a
            // jump. The first feeding left the streak at 2, so 24, 48 and 30 hours make it 3, 4
            // and 5. Exactly 48 hours still counts; one minute more starts again at 1.
            user = await server.AdvanceAsync(user, TimeSpan.FromHours(hours));
            var fed = await server.FeedAsync(user, roseId);
            Assert.True(fed.IsOk, fed.ToString());
            Assert.True(streak == fed.Account().Rose(roseId).Int("feedingContinues"), $"after {hours} h: {fed}");
        }
        // The feeding before the loop and the five inside it. A broken streak is still a recorded
        // feeding.
        Assert.Equal(6, await server.Database.ScalarAsync("SELECT COUNT(*) FROM feedings"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Refused_feedings_change_nothing_and_say_why(string provider)
    {
        // With a single water, the first feeding empties the account, which sets up the last case.
        await using var server = await ServerHarness.StartAsync(provider, o => o.StartingWaterNum = 1);
        var user = await server.SignInAsync(Phone);
        var other = await server.SignInAsync("+8613800000062");
        var roseId = user.FirstRoseId();
        Assert.True((await server.FeedAsync(user, roseId)).IsOk);

        // Each case runs at the time the previous ones left; the clock moves only where a case says so.
        var cases = new (string Case, TimeSpan Later, bool Others, int Rose, string Refusal)[]
        {
            ("a minute early", TimeSpan.FromHours(24) - TimeSpan.FromMinutes(1), false, roseId, "This rose has already been fed today. It can be fed again in 1 minute."),
            ("a millisecond early", TimeSpan.FromMinutes(1) - TimeSpan.FromMilliseconds(1), false, roseId, "This rose has already been fed today. It can be fed again in 1 minute."),
            ("another's rose", TimeSpan.Zero, true, roseId, "This rose is not in your garden."),
            ("no such rose", TimeSpan.Zero, true, 999, "This rose is not in your garden."),
            ("no rose chosen", TimeSpan.Zero, true, 0, "Please choose a rose first."),
            ("no water left", TimeSpan.FromMilliseconds(1), false, roseId, "You have no water left to feed your rose."),
        };
        // The order matters because the waits add up: 23 h 59 min after the feeding, then one
        // millisecond short of 24 hours, then exactly 24 hours. Only then may the rose be fed
        // again, so the missing water becomes the reason. In the first two cases the water is gone
        // as well, yet the refusal tells of the feeding.
        foreach (var (name, later, others, rose, refusal) in cases)
        {
            // The second call advances by zero, so the clock moves only once by the case's wait
            // while both users are renewed.
            if (later > TimeSpan.Zero)
                (user, other) = (await server.AdvanceAsync(user, later), await server.AdvanceAsync(other, TimeSpan.Zero));
            var answer = await server.FeedAsync(others ? other : user, rose);
            Assert.True(answer.Result == "ERROR" && answer.ErrMsg == refusal, $"{name}: {answer}");
        }
        Assert.Equal(1, await server.Database.ScalarAsync("SELECT COUNT(*) FROM feedings"));
        // Still 0, not below: the refused feedings took nothing.
        Assert.Equal(0, await server.Database.ScalarAsync("SELECT water_num FROM accounts WHERE id = 1"));
        // The other account keeps its one water after asking for a rose that is not its own, one
        // that does not exist and none at all.
        Assert.Equal(1, await server.Database.ScalarAsync("SELECT water_num FROM accounts WHERE id = 2"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task An_expired_token_feeds_nothing(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var user = await server.SignInAsync(Phone);
        // Exactly 30 minutes is already too late for the token.
        server.Clock.Advance(TimeSpan.FromMinutes(30));

        var answer = await server.FeedAsync(user, user.FirstRoseId());

        Assert.Equal(("ERROR", "Token Expired"), (answer.Result, answer.ErrMsg));
        Assert.Equal(0, await server.Database.ScalarAsync("SELECT COUNT(*) FROM feedings"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Twenty_feedings_of_one_rose_at_once_make_exactly_one(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var user = await server.SignInAsync(Phone);
        var roseId = user.FirstRoseId();

        // All twenty share one user and one rose, so nothing but the server's own handling can
        // hold back the other nineteen.
        var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => server.FeedAsync(user, roseId)));

        var summary = string.Join("\n", answers.Select(a => a.ToString()).Concat(server.Log.Entries));
        Assert.True(answers.Count(a => a.IsOk) == 1, summary);
        Assert.True(answers.Where(a => !a.IsOk).All(a => a.ErrMsg.StartsWith("This rose has already been fed today.", StringComparison.Ordinal)), summary);
        Assert.Equal(1, await server.Database.ScalarAsync("SELECT COUNT(*) FROM feedings"));
        // Water is taken once, although the account had enough for all twenty requests.
        Assert.Equal(29, await server.Database.ScalarAsync("SELECT water_num FROM accounts WHERE id = 1"));
        // One feeding: the starter rose's 1 went to 2, once.
        Assert.Equal(2, await server.Database.ScalarAsync("SELECT feeding_continues FROM roses WHERE id = @r", ("@r", roseId)));
    }

    /// <summary>
    /// Up to 24 hours the wait is rounded up to whole minutes: 60,001 ms is told as 2 minutes, and
    /// 11,100,000 ms is 185 minutes, or 3 hours 5 minutes. Beyond that it is rounded up to whole
    /// hours, so one extra millisecond adds an hour. 604,799,000 ms is one second short of 7 days,
    /// and the rounding must carry into "7 days" rather than "6 days 24 hours".
    /// </summary>
    [Theory]
    [InlineData(1L, "1 minute")]
    [InlineData(60_000L, "1 minute")]
    [InlineData(60_001L, "2 minutes")]
    [InlineData(3_600_000L, "1 hour")]
    [InlineData(11_100_000L, "3 hours 5 minutes")]
    [InlineData(86_400_000L, "24 hours")]
    [InlineData(86_400_001L, "1 day 1 hour")]
    [InlineData(172_800_000L, "2 days")]
    [InlineData(604_799_000L, "7 days")]
    public void Waits_are_told_rounded_up_in_hours_and_minutes_up_to_a_day_and_in_days_and_hours_beyond(long waitMs, string text) =>
        Assert.Equal(text, Velloria.Server.Roses.RoseRefusals.WaitText(waitMs));
}
