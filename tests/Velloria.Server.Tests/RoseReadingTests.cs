/*
 * Checks who may read a rose and its feeding history, and how much of the history comes back. The
 * first test sets up three accounts and three roses, walks a table of reader and rose pairs
 * through both requests, and then moves the clock until the gift lapses. The second writes
 * feedings straight into the table and checks which of them are listed and in what order.
 */
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>
/// One rose and its feeding history: for a rose the caller owns or that waits for the caller as a
/// gift; any other rose is refused.
/// </summary>
public sealed class RoseReadingTests
{
    private const string Owner = "+8613800000071";
    private const string Receiver = "+8613800000072";
    private const string Stranger = "+8613800000073";

    [Theory, OnSqlite, OnPostgres]
    public async Task Owner_and_the_gifts_receiver_may_read_a_rose_and_its_history_others_may_not(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var owner = await server.SignInAsync(Owner);
        var receiver = await server.SignInAsync(Receiver);
        var stranger = await server.SignInAsync(Stranger);
        var kept = owner.FirstRoseId();
        // Copies give the owner one rose for each state: kept, offered to the receiver, and
        // offered to the stranger.
        var offered = await server.CopyRoseAsync(kept);
        var offeredElsewhere = await server.CopyRoseAsync(kept);
        // The feeding comes before the offer, so the receiver has an entry by someone else to read
        // in the history.
        Assert.True((await server.FeedAsync(owner, offered)).IsOk);
        await server.OfferAsync(offered, Receiver);
        await server.OfferAsync(offeredElsewhere, Stranger);

        var cases = new (string Case, SignedIn Reader, int Rose, bool Allowed)[]
        {
            ("own rose", owner, kept, true),
            ("own rose on offer", owner, offered, true),
            ("offered to the reader", receiver, offered, true),
            ("offered to someone else", receiver, offeredElsewhere, false),
            ("another's rose", stranger, kept, false),
            ("no such rose", owner, 999, false),
        };
        foreach (var (name, reader, rose, allowed) in cases)
        {
            // Both requests are made for every case, so the rose and its history must follow the
            // same rule.
            var info = await server.RoseInfoAsync(reader, rose);
            var history = await server.FeedHistoryAsync(reader, rose);
            if (allowed)
            {
                Assert.True(info.IsOk && info.Json.GetProperty("roseData").Int("id") == rose, $"{name}: {info}");
                Assert.True(history.IsOk && history.Json.Str("flowerId") == rose.ToString(), $"{name}: {history}");
            }
            else
            {
                // A rose that does not exist gets the same words as one that belongs to someone
                // else, so the answer does not tell the two apart.
                const string refusal = "This rose is neither in your garden nor on its way to you.";
                Assert.True(info.ErrMsg == refusal && history.ErrMsg == refusal, $"{name}: {info}\n{history}");
            }
        }

        var offeredHistory = (await server.FeedHistoryAsync(receiver, offered)).Json.GetProperty("feedhistoryList");
        var feeding = Assert.Single(offeredHistory.EnumerateArray());
        // The feeder is the owner, who signed in first and so is VL00000001; the time is the
        // harness clock's, which has not moved yet.
        Assert.Equal((offered.ToString(), "VL00000001", "2026-12-01T08:00:00Z", 0, ""),
            (feeding.Str("flowerId"), feeding.Str("operaterId"), feeding.Str("feedTime"), feeding.Int("feedTimeZone"), feeding.Str("address")));

        // A gift not accepted in its seven days is going back: the receiver no longer sees its rose.
        receiver = await server.AdvanceAsync(receiver, TimeSpan.FromDays(7));
        Assert.Equal("This rose is neither in your garden nor on its way to you.", (await server.RoseInfoAsync(receiver, offered)).ErrMsg);
        Assert.Equal("This rose is neither in your garden nor on its way to you.", (await server.FeedHistoryAsync(receiver, offered)).ErrMsg);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_history_lists_the_newest_fifty_feedings_newest_first(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var owner = await server.SignInAsync(Owner);
        var roseId = owner.FirstRoseId();
        var start = server.Clock.UtcNow;
        // Direct inserts give 55 feedings a day apart without moving the clock. Feeder 1 is the
        // owner, the first account in a new database.
        for (var day = 0; day < 55; day++)
            await server.Database.ScalarAsync("INSERT INTO feedings (rose_id, feeder_id, fed_at) VALUES (@r, 1, @t) RETURNING id",
                ("@r", roseId), ("@t", start.AddDays(day).ToUnixTimeMilliseconds()));

        var list = (await server.FeedHistoryAsync(owner, roseId)).Json.GetProperty("feedhistoryList").EnumerateArray()
            .Select(f => DateTimeOffset.Parse(f.Str("feedTime"))).ToList();

        // Days run from 0 to 54, so the newest fifty are 54 down to 5, and the five oldest, 0 to
        // 4, are left out.
        Assert.Equal(50, list.Count);
        Assert.Equal(start.AddDays(54), list[0]);
        Assert.Equal(start.AddDays(5), list[^1]);
        // The checks on both ends would miss a mix-up in the middle; this one compares the whole
        // order.
        Assert.Equal(list.OrderByDescending(t => t), list);
    }
}
