/*
 * Follows one rose through several gifts on a running test server and checks what the giver's list
 * says after each stage. The steps build on each other: a rose must come back to the giver, by a
 * return gift or by running out of time, before it is given again. The test clock moves only when
 * told to, so the times in the list can be compared exactly. Two smaller tests cover the empty
 * list, a forged token and the masking of phone numbers.
 */
using System.Text.Json;
using Velloria.Server.Rules;
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>The list of one's own sent gifts: to whom (masked), and whether each waits, was accepted or went back.</summary>
public sealed class SentGiftTests
{
    private const string Giver = "+8613800000101";
    private const string Receiver = "+8613800000102";
    private const string Stranger = "+8613800000103";

    /// <summary>
    /// The attributes supply the provider name, so the same story runs once on each database.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task A_giver_sees_each_sent_gift_newest_first_waiting_accepted_or_gone_back_and_nobody_elses(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var giver = await server.SignInAsync(Giver);
        var receiver = await server.SignInAsync(Receiver);
        var roseId = giver.Account.FirstRoseId();

        // The rose goes to the receiver, who accepts it and gives it back; the giver accepts it again.
        Assert.True((await server.GiveAsync(giver, Receiver, roseId, "first")).IsOk);
        // Single also proves that exactly one gift is open for the receiver, so the id taken from
        // it can only be that of the first gift.
        var accepted = Assert.Single((await server.AccountOfAsync(receiver)).Gifts()).GetProperty("id").GetInt32();
        Assert.True((await server.AcceptAsync(receiver, accepted)).IsOk);
        Assert.True((await server.GiveAsync(receiver, Giver, roseId, "back to you")).IsOk);
        Assert.True((await server.AcceptAsync(giver, Assert.Single((await server.AccountOfAsync(giver)).Gifts()).GetProperty("id").GetInt32())).IsOk);

        // Then to a number without an account, where it waits past its 7 days.
        Assert.True((await server.GiveAsync(giver, Stranger, roseId, "second")).IsOk);
        var waitingList = await server.SentGiftsAsync(giver);
        Assert.True(waitingList.IsOk, waitingList.ToString());
        Assert.Equal(2041, waitingList.Json.GetProperty("messageID").GetInt32());
        // The newest gift comes first, so index 0 is the one just sent.
        var open = Sent(waitingList)[0];
        // A waiting gift has a return time and an empty closing time; once it is closed the two
        // swap, as the next check shows.
        Assert.Equal(("waiting", "2026-12-08T08:00:00Z", ""), (open.GetProperty("state").GetString(), open.GetProperty("returnsAt").GetString(), open.GetProperty("closedAt").GetString()));

        // Seven days bring the gift exactly to its return time, and they also outlast the session
        // tokens, so both players need renewed sessions before they can ask again.
        server.Clock.Advance(TimeSpan.FromDays(7));
        (giver, receiver) = (await server.RenewAsync(giver), await server.RenewAsync(receiver));
        // Gone back as soon as its time is up, before anything has closed it.
        var expired = Sent(await server.SentGiftsAsync(giver))[0];
        Assert.Equal(("returned", "", "2026-12-08T08:00:00Z"), (expired.GetProperty("state").GetString(), expired.GetProperty("returnsAt").GetString(), expired.GetProperty("closedAt").GetString()));
        // The list worked out the return by itself; this call does the closing. The count is 1
        // because the accepted gifts are no longer due.
        Assert.Equal(1, await server.ReturnDueGiftsAsync());

        Assert.True((await server.GiveAsync(giver, Receiver, roseId, "third")).IsOk);

        // The closed gifts stay in the list beside the new one, each with its own state, and the
        // gift that went back keeps the masked number it was sent to.
        var list = Sent(await server.SentGiftsAsync(giver));
        Assert.Equal(
            [("third", "waiting", "+86138****0102"), ("second", "returned", "+86138****0103"), ("first", "accepted", "+86138****0102")],
            list.Select(g => (g.GetProperty("message").GetString(), g.GetProperty("state").GetString(), g.GetProperty("receiver").GetString())));
        Assert.All(list, g => Assert.Equal(roseId, g.GetProperty("roseId").GetInt32()));
        Assert.Equal("2026-12-08T08:00:00Z", list[0].GetProperty("time").GetString());
        Assert.Equal("2026-12-15T08:00:00Z", list[0].GetProperty("returnsAt").GetString());
        Assert.Equal("2026-12-01T08:00:00Z", list[2].GetProperty("closedAt").GetString());
        // Without its first three characters the number is bare of the country code, so this
        // searches the whole answer for the unmasked digits in either form.
        Assert.DoesNotContain(Receiver[3..], (await server.SentGiftsAsync(giver)).ToString());

        // The receiver lists only what it sent itself.
        var theirs = Assert.Single(Sent(await server.SentGiftsAsync(receiver)));
        Assert.Equal(("back to you", "accepted", "+86138****0101"), (theirs.GetProperty("message").GetString(), theirs.GetProperty("state").GetString(), theirs.GetProperty("receiver").GetString()));
    }

    [Fact]
    public async Task The_list_needs_a_session_and_is_empty_for_one_who_gave_nothing()
    {
        await using var server = await ServerHarness.StartAsync("sqlite");
        var someone = await server.SignInAsync(Receiver);
        var empty = await server.SentGiftsAsync(someone);
        Assert.True(empty.IsOk, empty.ToString());
        Assert.Empty(Sent(empty));

        // Only the token is changed, so the refusal can come from nothing else. The answer must
        // leave the list out altogether, since an empty one would look like a player who gave
        // nothing.
        var forged = await server.SentGiftsAsync(someone with { Token = "not-a-token" });
        Assert.Equal("ERROR", forged.Result);
        Assert.False(forged.Json.TryGetProperty("sentGiftList", out _));
    }

    /// <summary>
    /// The last four digits stay and the four before them become stars: 86138 0000 0102 gives
    /// 86138****0102. With exactly eight digits nothing is left in front, and a number too short
    /// for the pattern is hidden whole, plus sign included.
    /// </summary>
    [Theory]
    [InlineData("+8613800000102", "+86138****0102")]
    [InlineData("+14155550123", "+141****0123")]
    [InlineData("+35312345", "+****2345")]
    [InlineData("12345678", "****5678")]
    [InlineData("+123", "***")]
    public void A_number_is_masked_in_its_four_digits_before_the_last_four(string number, string masked) =>
        Assert.Equal(masked, PhoneMask.Of(number));

    /// <summary>
    /// GetProperty throws when the list is missing, so a refused answer fails the test here instead
    /// of passing as an empty list.
    /// </summary>
    private static JsonElement[] Sent(Answer answer) => answer.Json.GetProperty("sentGiftList").EnumerateArray().ToArray();
}
