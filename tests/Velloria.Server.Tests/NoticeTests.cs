/*
 * Checks the notice list that the server derives from rose_history, over the game interface and
 * through NoticeRule.Of alone. One test causes real events by redeeming, fusing, giving and
 * letting a gift go back, then compares the whole list. Another writes history rows straight into
 * the database to fill more than one page cheaply. Ids carry both the order and the paging: a page
 * runs from high to low, and its last id is the mark for the next request.
 */
using System.Text.Json;
using Velloria.Server.Codes;
using Velloria.Server.Rules;
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>An account's notices from the rose history: only its own events, newest first, the other person masked, in bounded pages.</summary>
public sealed class NoticeTests
{
    private const string Giver = "+8613800000201";
    private const string Receiver = "+8613800000202";
    private const string Stranger = "+8613800000203";

    [Theory, OnSqlite, OnPostgres]
    public async Task Each_account_lists_its_own_events_newest_first_with_the_other_person_masked(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        await using var codes = new CodeMaker(server);
        var code = await codes.MakeAsync(new CodeOrder(0, 0, 1));
        var giver = await server.SignInAsync(Giver);
        var receiver = await server.SignInAsync(Receiver);
        var starter = giver.FirstRoseId();
        var theirStarter = receiver.FirstRoseId();

        // A seed from a code, a seed from fusing, a gift accepted, and a gift that went back unaccepted.
        Assert.True((await server.ExchangeAsync(giver, code)).IsOk);
        // Fusing needs a second rose. The copy makes no notice of its own, as the expected list
        // shows, and both parents survive the fusing, since each is given away below.
        var copy = await server.CopyRoseAsync(starter);
        var fused = await server.FuseAsync(giver, starter, copy);
        Assert.True(fused.IsOk, fused.ToString());
        Assert.True((await server.GiveAsync(giver, Receiver, starter)).IsOk);
        // The gift's id is known to the receiver's account, not taken from the giver's answer, so
        // it is read there before accepting.
        var giftId = Assert.Single((await server.AccountOfAsync(receiver)).Gifts()).GetProperty("id").GetInt32();
        Assert.True((await server.AcceptAsync(receiver, giftId)).IsOk);
        Assert.True((await server.GiveAsync(giver, Stranger, copy)).IsOk);
        // The unaccepted gift falls due after seven days. AdvanceAsync hands back a session for
        // the giver alone, so the receiver is renewed separately, and the later calls use the new
        // values.
        giver = await server.AdvanceAsync(giver, TimeSpan.FromDays(7));
        receiver = await server.RenewAsync(receiver);
        // The return is run by this call, so its history row exists before the notices are read.
        await server.ReturnDueGiftsAsync();

        var answer = await server.NoticesAsync(giver);
        Assert.True(answer.IsOk, answer.ToString());
        Assert.Equal(2071, answer.Json.GetProperty("messageID").GetInt32());
        Assert.False(answer.Json.GetProperty("more").GetBoolean());
        var mine = Notices(answer);
        // The masked number keeps the first six characters and the last four: +8613800000203
        // becomes +86138****0203. Notices without another person have an empty who. The redeemed
        // seed's id is taken from the answer itself, so that entry fixes its kind, its place and
        // its empty who.
        Assert.Equal(
            [("giftReturned", copy, "+86138****0203"), ("giftAccepted", starter, "+86138****0202"), ("fused", fused.Json.GetProperty("newRose").GetInt32(), ""),
             ("codeRedeemed", mine[3].GetProperty("roseId").GetInt32(), ""), ("firstRose", starter, "")],
            mine.Select(n => (n.GetProperty("kind").GetString(), n.GetProperty("roseId").GetInt32(), n.GetProperty("who").GetString())));
        Assert.Equal(mine.Select(n => n.GetProperty("id").GetInt64()).OrderDescending(), mine.Select(n => n.GetProperty("id").GetInt64()));
        // The return is stamped with the moved clock: seven days after the start at
        // 2026-12-01T08:00:00Z.
        Assert.Equal("2026-12-08T08:00:00Z", mine[0].GetProperty("time").GetString());
        // Cutting off "+86" makes the search find the number with or without its country prefix.
        Assert.DoesNotContain(Receiver[3..], answer.ToString());
        Assert.DoesNotContain(Stranger[3..], answer.ToString());

        // The receiver accepted the rose itself: that is no notice of its; its list holds its first rose alone.
        var theirs = Assert.Single(Notices(await server.NoticesAsync(receiver)));
        Assert.Equal("firstRose", theirs.GetProperty("kind").GetString());
        Assert.Equal(theirStarter, theirs.GetProperty("roseId").GetInt32());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_list_comes_in_pages_of_fifty_that_page_back_and_leave_out_other_accounts(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var someone = await server.SignInAsync(Giver);
        var other = await server.SignInAsync(Receiver);
        var rose = someone.FirstRoseId();
        var someoneId = await AccountIdAsync(server, Giver);
        var otherId = await AccountIdAsync(server, Receiver);
        // 55 fused seeds of the account's (written as a fuse writes its history), between events of another account.
        for (var i = 0; i < 55; i++)
        {
            // Each round adds one row that belongs in the list and two that do not, so the ids of
            // the listed notices have gaps and a page must be filled by matching rows, not by a
            // range of ids.
            await AddEventAsync(server, rose, "fused", null, someoneId, 1_000 + i);
            await AddEventAsync(server, other.FirstRoseId(), "fused", null, otherId, 1_000 + i);
            await AddEventAsync(server, other.FirstRoseId(), "gift_accepted", otherId, otherId, 1_000 + i);
        }

        var first = await server.NoticesAsync(someone);
        Assert.True(first.IsOk, first.ToString());
        var page = Notices(first);
        // The account has 56 notices, 55 fused seeds and its first rose. A page of 50 leaves 6, so
        // more must be true here and false after the second page.
        Assert.Equal(NoticeRule.MaxListed, page.Length);
        Assert.True(first.Json.GetProperty("more").GetBoolean());
        Assert.All(page, n => Assert.Equal(("fused", rose), (n.GetProperty("kind").GetString(), n.GetProperty("roseId").GetInt32())));

        // The mark is exclusive: the notice with this id is not sent again. An inclusive mark
        // would give 7 entries instead of 6.
        var second = await server.NoticesAsync(someone, page[^1].GetProperty("id").GetInt64());
        var rest = Notices(second);
        Assert.False(second.Json.GetProperty("more").GetBoolean());
        Assert.Equal(6, rest.Length); // the last 5 seeds and the first rose
        Assert.Equal("firstRose", rest[^1].GetProperty("kind").GetString());
        Assert.True(rest[0].GetProperty("id").GetInt64() < page[^1].GetProperty("id").GetInt64());

        // The other account sees its own 55 seeds and first rose, never the gift it "accepted" from itself.
        var theirs = Notices(await server.NoticesAsync(other));
        // This call gives no mark, so it reads the newest page. The self-accepted gifts were
        // written between the seeds and would show up in it if they counted as notices.
        Assert.All(theirs, n => Assert.Equal(other.FirstRoseId(), n.GetProperty("roseId").GetInt32()));
        Assert.DoesNotContain(theirs, n => n.GetProperty("kind").GetString() == "giftAccepted");
    }

    [Fact]
    public async Task The_list_needs_a_session_and_a_numeric_page_mark()
    {
        await using var server = await ServerHarness.StartAsync("sqlite");
        var someone = await server.SignInAsync(Giver);
        var forged = await server.NoticesAsync(someone with { Token = "not-a-token" });
        Assert.Equal("ERROR", forged.Result);
        Assert.False(forged.Json.TryGetProperty("noticeList", out _));

        // The request is built by hand because the helper is used with numeric marks, and this one
        // must send text where a number belongs. The session is valid, so the refusal comes from
        // the mark.
        var wrongType = await server.GameAsync(someone.GameServerUrl, new { phone = someone.Phone, token = someone.Token, messageId = 1071, deviceId = "device-1", before = "1 OR 1=1" });
        Assert.False(wrongType.IsOk);
    }

    /// <summary>
    /// The caller is account 7 in each row. For an accepted gift, from is the giver and to is the
    /// one who accepted, so 7 to 8 is a notice for 7, while 8 to 7 is its own act. A seed or a
    /// returned gift concerns the account in to. A null result means no notice, and the ?. passes
    /// it on as null.
    /// </summary>
    [Theory]
    [InlineData("starter", null, 7L, "FirstRose")]
    [InlineData("fused", null, 7L, "Fused")]
    [InlineData("exchange_code", null, 7L, "CodeRedeemed")]
    [InlineData("gift_returned", 7L, 7L, "GiftReturned")]
    [InlineData("gift_accepted", 7L, 8L, "GiftAccepted")]
    [InlineData("gift_accepted", 8L, 7L, null)] // a gift the caller accepted itself
    [InlineData("fused", null, 8L, null)]       // another account's seed
    [InlineData("gift_accepted", 7L, 7L, null)]
    [InlineData("feeding", null, 7L, null)]
    public void An_event_is_a_notice_of_the_caller_only_when_it_concerns_the_caller(string @event, long? from, long to, string? expected) =>
        Assert.Equal(expected, NoticeRule.Of(@event, from, to, caller: 7)?.ToString());

    /// <summary>
    /// GetProperty throws when noticeList is missing, so a refused answer fails here and does not
    /// pass for an empty list.
    /// </summary>
    private static JsonElement[] Notices(Answer answer) => answer.Json.GetProperty("noticeList").EnumerateArray().ToArray();

    private static Task<long> AccountIdAsync(ServerHarness server, string phone) =>
        server.Database.ScalarAsync("SELECT id FROM accounts WHERE phone = @phone", ("@phone", phone));

    /// <summary>
    /// RETURNING gives the insert a scalar result, which lets ScalarAsync run it on both providers.
    /// A null from must become DBNull to be stored as SQL NULL, and the cast to object lets ?? join
    /// the two types.
    /// </summary>
    private static Task<long> AddEventAsync(ServerHarness server, int rose, string @event, long? from, long to, long at) =>
        server.Database.ScalarAsync("""
            INSERT INTO rose_history (rose_id, event, from_account_id, to_account_id, note, at)
            VALUES (@rose, @event, @from, @to, '', @at) RETURNING id
            """, ("@rose", rose), ("@event", @event), ("@from", (object?)from ?? DBNull.Value), ("@to", to), ("@at", at));
}
