/*
 * Follows roses given from one phone number to another through a live test server: offered,
 * accepted, refused, or gone back after 7 days. A gift has left the giver's garden but is not yet
 * in the receiver's, and the tests look at both accounts to see where the rose is. Reads treat an
 * expired gift as gone back without writing anything; the return is recorded by a late accept, by
 * a feeding, or by the gift-return job. Other tests send many requests at once to show that a rose
 * moves, is offered or goes back only once. Time stands still unless a test advances the clock,
 * after which the sign-ins are renewed.
 */
using System.Text.Json;
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>Giving a rose to a phone number, accepting it, and its way back when it is not accepted in 7 days.</summary>
public sealed class GiftTests
{
    /// <summary>
    /// The last four digits show up in the default player names, as in Gardener 0101, and cutting
    /// off the first three characters leaves the number without +86. The tests rely on both.
    /// </summary>
    private const string Giver = "+8613800000101";
    private const string Receiver = "+8613800000102";
    private const string Stranger = "+8613800000103";

    [Theory, OnSqlite, OnPostgres]
    public async Task A_given_rose_leaves_the_giver_waits_as_a_gift_and_joins_the_receiver_once_accepted(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var giver = await server.SignInAsync(Giver);
        var receiver = await server.SignInAsync(Receiver);
        // Kept as it was before the gift, to be compared with the rose that the receiver ends up
        // with.
        var rose = giver.Account.Rose(giver.Account.FirstRoseId());

        var given = await server.GiveAsync(giver, Receiver, rose.GetProperty("id").GetInt32(), "Happy birthday!", "Shanghai");
        Assert.True(given.IsOk, given.ToString());
        Assert.Equal(2013, given.Json.GetProperty("messageID").GetInt32());
        Assert.Equal(rose.GetProperty("id").GetInt32().ToString(), given.Text("flowerId"));
        // The starter rose was the giver's only one, so the garden in the answer is empty as soon
        // as the rose is offered.
        Assert.Empty(given.Json.GetProperty("account").RoseIds());

        var waiting = await server.AccountOfAsync(receiver);
        // Single both asserts that there is exactly one gift and returns it for the checks below.
        var gift = Assert.Single(waiting.Gifts());
        Assert.Equal("Gardener 0101", gift.GetProperty("sender").GetString());
        Assert.Equal("2026-12-01T08:00:00Z", gift.GetProperty("time").GetString());
        Assert.Equal("Shanghai", gift.GetProperty("senderGPS").GetString());
        Assert.Equal("Happy birthday!", gift.GetProperty("message").GetString());
        Assert.Equal(Receiver, gift.GetProperty("receiver").GetString());
        Assert.Equal(rose.GetProperty("id").GetInt32(), gift.GetProperty("roseId").GetInt32());
        Assert.Equal(0, gift.GetProperty("received").GetInt32());
        Assert.Single(waiting.RoseIds()); // the gift is not in the garden before it is accepted

        var giftId = gift.GetProperty("id").GetInt32();
        // Accepting goes by the id of the gift, not of the rose; the receiver learns it from the
        // waiting gift in the account.
        var accepted = await server.AcceptAsync(receiver, giftId);
        Assert.True(accepted.IsOk, accepted.ToString());
        Assert.Equal(giftId.ToString(), accepted.Text("giftId"));
        var account = accepted.Json.GetProperty("account");
        Assert.Empty(account.Gifts());
        // The same rose, genes and streak and all, now in the receiver's garden.
        Assert.Equal(rose.ToString(), account.Rose(rose.GetProperty("id").GetInt32()).ToString());
        Assert.Empty((await server.AccountOfAsync(giver)).RoseIds());

        // The second accept gets its own answer instead of the one for an unknown gift, so an
        // accepted gift has to stay on record.
        var again = await server.AcceptAsync(receiver, giftId);
        Assert.Equal(("ERROR", "This gift has already been accepted."), (again.Result, again.ErrMsg));

        // The operator's view is given the server's clock, so both go by the same time.
        var history = await OperatorRun.RunAsync(server.Database, server.Clock, "rose", "history", rose.GetProperty("id").GetInt32().ToString());
        // The newest event is the last line. TrimEnd removes a carriage return that splitting at
        // the line feed may leave behind.
        Assert.EndsWith($"gift_accepted  VL00000001 (Gardener 0101) -> VL00000002 (Gardener 0102), gift {giftId}",
            history.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last().TrimEnd());
    }

    /// <summary>
    /// The test data is built before a server exists, so it cannot hold rose ids. It names a kind
    /// of rose, and the test looks up the id once the players have signed in.
    /// </summary>
    public enum RoseChoice { Own, Others, Missing, OnOffer }

    /// <summary>
    /// The text must show that the intended rule refused the give, so each row breaks one rule and
    /// is otherwise in order. The bare digits of the giver's own number show that +86 is added
    /// before the comparison, and 201 characters are one more than allowed.
    /// </summary>
    public static TheoryData<string, string, RoseChoice, string, string> GiveRefusals => new()
    {
        { "no number", "", RoseChoice.Own, "hi", "Please enter the phone number of the person you give the rose to." },
        { "only the calling code", "+86", RoseChoice.Own, "hi", "Please enter the phone number of the person you give the rose to." },
        { "letters", "+86138abc00000", RoseChoice.Own, "hi", "Please enter the phone number of the person you give the rose to." },
        { "too few digits", "+861380", RoseChoice.Own, "hi", "Please enter the phone number of the person you give the rose to." },
        { "too many digits", "+861380000000000000", RoseChoice.Own, "hi", "Please enter the phone number of the person you give the rose to." },
        { "another calling code", "+4413800000102", RoseChoice.Own, "hi", "Please enter the phone number of the person you give the rose to." },
        { "oneself", Giver, RoseChoice.Own, "hi", "You cannot give a rose to yourself." },
        { "oneself in bare digits", Giver[3..], RoseChoice.Own, "hi", "You cannot give a rose to yourself." },
        { "a long message", Receiver, RoseChoice.Own, new string('x', 201), "The message is too long: at most 200 characters." },
        { "someone else's rose", Receiver, RoseChoice.Others, "hi", "This rose is not in your garden." },
        { "no such rose", Receiver, RoseChoice.Missing, "hi", "This rose is not in your garden." },
        { "a rose on offer", Stranger, RoseChoice.OnOffer, "hi", "This rose is already on its way to someone." },
    };

    [Theory, MemberData(nameof(GiveRefusals))]
    public async Task A_give_is_refused_when_a_rule_is_broken_and_changes_nothing(string @case, string to, RoseChoice choice, string message, string refusal)
    {
        await using var server = await ServerHarness.StartAsync("sqlite");
        var giver = await server.SignInAsync(Giver);
        var other = await server.SignInAsync(Receiver);
        // Own and OnOffer both take the giver's starter rose; what sets them apart is the first
        // give below. The missing id is far above what a fresh database has handed out.
        var roseId = choice switch
        {
            RoseChoice.Others => other.Account.FirstRoseId(),
            RoseChoice.Missing => 999_999,
            _ => giver.Account.FirstRoseId(),
        };
        // Puts the rose on offer to the receiver, so that the give under test, addressed to the
        // stranger, is the second for the same rose.
        if (choice == RoseChoice.OnOffer)
            Assert.True((await server.GiveAsync(giver, Receiver, roseId)).IsOk);
        // Counted after that first give, so the expected number is right with and without it.
        var gifts = await server.Database.ScalarAsync("SELECT COUNT(*) FROM gifts");

        var answer = await server.GiveAsync(giver, to, roseId, message);

        // The two pairs are compared by value, and the message names the case, which a plain Equal
        // would not do.
        Assert.True(("ERROR", refusal) == (answer.Result, answer.ErrMsg), @case + ": " + answer);
        Assert.Equal(gifts, await server.Database.ScalarAsync("SELECT COUNT(*) FROM gifts"));
        // A rose on offer had already left the garden before the refused give; in the other cases
        // it must still be there.
        Assert.Equal(choice == RoseChoice.OnOffer ? 0 : 1, (await server.AccountOfAsync(giver)).RoseIds().Length);
        Assert.Single((await server.AccountOfAsync(other)).RoseIds());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_gift_to_a_number_without_an_account_answers_alike_and_shows_at_its_first_sign_in(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var giver = await server.SignInAsync(Giver);
        // A second giver is needed because a new player has only one rose to give.
        var secondGiver = await server.SignInAsync("+8613800000104");
        // This sign-in creates the receiver's account. The stranger must not sign in before both
        // gifts are sent, or the comparison would be between two existing accounts.
        await server.SignInAsync(Receiver);

        var toAccount = await server.GiveAsync(giver, Receiver, giver.Account.FirstRoseId(), "same words");
        // Sent to the bare digits; the gift is later found under the full number, so the number is
        // completed before it is stored.
        var toNobody = await server.GiveAsync(secondGiver, Stranger[3..], secondGiver.Account.FirstRoseId(), "same words");

        // Nothing in the answer tells whether the number has an account.
        Assert.True(toAccount.IsOk && toNobody.IsOk, toAccount + "\n" + toNobody);
        // Shape reduces an answer to its member names and the kinds of their values. It keeps the
        // values of result, errMsg and messageID and drops phone and flowerId, which differ
        // between the two calls anyway. Arrays count only as arrays, whatever they hold.
        Assert.Equal(Shape(toAccount.Json), Shape(toNobody.Json));

        // The first sign-in creates the account, and the gift that was waiting for the number is
        // already in it.
        var stranger = await server.SignInAsync(Stranger);
        var gift = Assert.Single(stranger.Account.Gifts());
        Assert.Equal("Gardener 0104", gift.GetProperty("sender").GetString());
        Assert.Equal(Stranger, gift.GetProperty("receiver").GetString());
        var accepted = await server.AcceptAsync(stranger, gift.GetProperty("id").GetInt32());
        Assert.True(accepted.IsOk, accepted.ToString());
        Assert.Contains(secondGiver.Account.FirstRoseId(), accepted.Json.GetProperty("account").RoseIds());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task An_accept_is_refused_for_gifts_not_addressed_to_the_caller(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var giver = await server.SignInAsync(Giver);
        var receiver = await server.SignInAsync(Receiver);
        var stranger = await server.SignInAsync(Stranger);
        var given = await server.GiveAsync(giver, Receiver, giver.Account.FirstRoseId());
        Assert.True(given.IsOk, given.ToString());
        var giftId = (await server.AccountOfAsync(receiver)).Gifts()[0].GetProperty("id").GetInt32();

        // Someone else, the giver, an id that does not exist and zero all get the same text, so
        // the answer does not reveal whether a gift with that id exists.
        foreach (var (who, id) in new[] { (stranger, giftId), (giver, giftId), (receiver, giftId + 1), (receiver, 0) })
        {
            var answer = await server.AcceptAsync(who, id);
            Assert.True(("ERROR", "There is no such gift for you.") == (answer.Result, answer.ErrMsg), answer.ToString());
        }
        // The refused accepts must not have used up the gift, and the stranger still has just the
        // starter rose.
        Assert.Single((await server.AccountOfAsync(receiver)).Gifts());
        Assert.Single((await server.AccountOfAsync(stranger)).RoseIds());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Twenty_accepts_of_one_gift_at_once_move_the_rose_once(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var giver = await server.SignInAsync(Giver);
        var receiver = await server.SignInAsync(Receiver);
        var roseId = giver.Account.FirstRoseId();
        Assert.True((await server.GiveAsync(giver, Receiver, roseId)).IsOk);
        var giftId = (await server.AccountOfAsync(receiver)).Gifts()[0].GetProperty("id").GetInt32();

        // The calls are started together and awaited as a group, so they compete for the same
        // gift.
        var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => server.AcceptAsync(receiver, giftId)));

        // The nineteen others must get the ordinary refusal; a lock error or a timeout in their
        // place fails the test. The server's log is added to the message to help explain such a
        // failure.
        Assert.True(answers.Count(a => a.IsOk) == 1 && answers.Where(a => !a.IsOk).All(a => a.ErrMsg == "This gift has already been accepted."),
            string.Join("\n", answers.Select(a => a.ToString()).Concat(server.Log.Entries)));
        // The receiver's own starter rose and the accepted one.
        Assert.Equal(2, (await server.AccountOfAsync(receiver)).RoseIds().Length);
        Assert.Equal(1, await server.Database.ScalarAsync("SELECT COUNT(*) FROM gifts WHERE accepted_at IS NOT NULL"));
        // The rose must also come out of its time on offer: status 2 is what a sprouted rose in a
        // garden has.
        Assert.Equal(1, await server.Database.ScalarAsync("SELECT COUNT(*) FROM roses WHERE id = @id AND status = 2", ("@id", roseId)));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Twenty_gives_of_one_rose_at_once_make_one_gift(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var giver = await server.SignInAsync(Giver);
        var roseId = giver.Account.FirstRoseId();

        // The two-digit ending gives twenty valid numbers, from 00 to 19. With different receivers
        // the calls have only the rose in common, so it is the rose that must be guarded, not the
        // pair of giver and receiver.
        var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => server.GiveAsync(giver, "+86138000002" + i.ToString("D2"), roseId)));

        Assert.True(answers.Count(a => a.IsOk) == 1 && answers.Where(a => !a.IsOk).All(a => a.ErrMsg == "This rose is already on its way to someone."),
            string.Join("\n", answers.Select(a => a.ToString()).Concat(server.Log.Entries)));
        Assert.Equal(1, await server.Database.ScalarAsync("SELECT COUNT(*) FROM gifts"));
    }

    [Theory]
    [InlineData("sqlite", true)]
    [InlineData("sqlite", false)]
    [InlineData("postgres", true)]
    [InlineData("postgres", false)]
    public async Task A_gift_not_accepted_in_7_days_goes_back_to_its_giver_whoever_looks_first(string provider, bool giverFirst)
    {
        // Without a connection string the PostgreSQL rows end here and pass without checking
        // anything.
        if (provider == "postgres" && string.IsNullOrEmpty(TestDatabase.PostgresConnectionString))
            return;
        await using var server = await ServerHarness.StartAsync(provider);
        var giver = await server.SignInAsync(Giver);
        var receiver = await server.SignInAsync(Receiver);
        var roseId = giver.Account.FirstRoseId();
        Assert.True((await server.GiveAsync(giver, Receiver, roseId)).IsOk);

        // One minute before the limit the rose must still be on its way: absent from the giver's
        // garden and waiting with the receiver.
        server.Clock.Advance(TimeSpan.FromDays(7) - TimeSpan.FromMinutes(1));
        (giver, receiver) = (await server.RenewAsync(giver), await server.RenewAsync(receiver));
        Assert.Empty(giver.Account.RoseIds());
        var giftId = Assert.Single(receiver.Account.Gifts()).GetProperty("id").GetInt32();

        // The clock now stands at exactly 7 days after the give, which already counts as too late.
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        // Nothing has recorded the return yet, so each side in turn is the first to look, and both
        // must see the rose as gone back. Only the first branch also tries a late accept.
        if (giverFirst)
        {
            Assert.Equal([roseId], (await server.AccountOfAsync(giver)).RoseIds());
            var late = await server.AcceptAsync(receiver, giftId);
            Assert.Equal(("ERROR", "This gift was not accepted within 7 days and went back to its giver."), (late.Result, late.ErrMsg));
        }
        else
        {
            Assert.Empty((await server.AccountOfAsync(receiver)).Gifts());
            Assert.Equal([roseId], (await server.AccountOfAsync(giver)).RoseIds());
        }
        // The receiver is left with the starter rose alone, whichever way the gift was found to be
        // expired.
        Assert.Single((await server.AccountOfAsync(receiver)).RoseIds());
        // Reads only read; the late accept touched the gift and sent it back at once, else the job does.
        Assert.Equal(giverFirst ? 0 : 1, await server.ReturnDueGiftsAsync());
        // Whether the late accept or the job did it, the return is recorded exactly once.
        Assert.Equal(1, await server.Database.ScalarAsync("SELECT COUNT(*) FROM gifts WHERE returned_at IS NOT NULL"));

        // The history shows the giver on both sides of the arrow, because the rose still belonged
        // to the giver while the gift was waiting.
        var history = await OperatorRun.RunAsync(server.Database, server.Clock, "rose", "history", roseId.ToString());
        Assert.EndsWith($"gift_returned  VL00000001 (Gardener 0101) -> VL00000001 (Gardener 0101), gift {giftId}, not accepted within 7 days by {Receiver}",
            history.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last().TrimEnd());

        // Back as it was: it can be given again.
        var again = await server.GiveAsync(giver, Receiver, roseId);
        Assert.True(again.IsOk, again.ToString());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Feeding_a_rose_whose_gift_is_past_its_time_sends_the_gift_back_first(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var giver = await server.SignInAsync(Giver);
        var receiver = await server.SignInAsync(Receiver);
        var roseId = giver.Account.FirstRoseId();
        Assert.True((await server.GiveAsync(giver, Receiver, roseId)).IsOk);
        var giftId = Assert.Single((await server.AccountOfAsync(receiver)).Gifts()).GetProperty("id").GetInt32();

        // Before the limit the feeding is refused. This also shows that the later success comes
        // from the time that has passed.
        var onItsWay = await server.FeedAsync(giver, roseId);
        Assert.Equal(("ERROR", "This rose is on its way to someone and cannot be fed or fused now."), (onItsWay.Result, onItsWay.ErrMsg));
        server.Clock.Advance(TimeSpan.FromDays(7));
        giver = await server.RenewAsync(giver);
        // The feeding finds the gift expired and records its return before it feeds; otherwise the
        // rose would still count as being on its way.
        var fed = await server.FeedAsync(giver, roseId);
        Assert.True(fed.IsOk, fed.ToString());

        // The job finds nothing left to do, which proves that the feeding wrote the return and did
        // not merely look past the gift.
        Assert.Equal(0, await server.ReturnDueGiftsAsync());
        var late = await server.AcceptAsync(await server.RenewAsync(receiver), giftId);
        Assert.Equal(("ERROR", "This gift was not accepted within 7 days and went back to its giver."), (late.Result, late.ErrMsg));
        var history = await OperatorRun.RunAsync(server.Database, server.Clock, "rose", "history", roseId.ToString());
        // Each line is split into words because the event name stands among columns padded with
        // spaces.
        var kinds = history.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => line.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToList();
        Assert.Contains(kinds, words => words.Contains("gift_returned"));
        // Only the second feeding is on record; the refused one left no row.
        Assert.Equal(1, await server.Database.ScalarAsync("SELECT COUNT(*) FROM feedings WHERE rose_id = @rose", ("@rose", roseId)));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Gifts_both_ways_that_expire_together_read_as_gone_back_at_once_and_go_back_once(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var (x, y) = (await server.SignInAsync(Giver), await server.SignInAsync(Receiver));
        var (roseX, roseY) = (x.Account.FirstRoseId(), y.Account.FirstRoseId());
        Assert.True((await server.GiveAsync(x, Receiver, roseX)).IsOk);
        // The gifts cross, so each player is both a giver and a receiver. Code that handled the
        // two expired gifts in different orders could block itself here.
        Assert.True((await server.GiveAsync(y, Giver, roseY)).IsOk);
        server.Clock.Advance(TimeSpan.FromDays(8));

        // New tokens without a game sign-in yet, so the first reads of both accounts come together.
        var tokens = new List<(string Phone, string Token)>();
        foreach (var who in new[] { x, y })
        {
            var renewed = await server.AutoActivateAsync(who.Phone, who.Credential);
            Assert.True(renewed.IsOk, renewed.ToString());
            tokens.Add((who.Phone, renewed.Text("token")));
        }
        // Even calls sign in the first player and odd ones the second. WhenAll keeps the order of
        // its tasks, so answers[0] and answers[1] below belong to x and y.
        var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => server.GameLoginAsync(tokens[i % 2].Phone, tokens[i % 2].Token)));

        Assert.True(answers.All(a => a.IsOk), string.Join("\n", answers.Select(a => a.ToString()).Concat(server.Log.Entries)));
        // Each garden holds its own rose again and not the other's, so an expired gift is neither
        // lost nor shown on both sides.
        Assert.Equal([roseX], answers[0].Json.GetProperty("account").RoseIds());
        Assert.Equal([roseY], answers[1].Json.GetProperty("account").RoseIds());
        // Twenty reads have shown the roses as back, yet no return is written: the reads work it
        // out from the time.
        Assert.Equal(0, await server.Database.ScalarAsync("SELECT COUNT(*) FROM gifts WHERE returned_at IS NOT NULL"));

        // The gift-return job, running twice at once (as on two instances), sends each back once.
        var returned = await Task.WhenAll(server.ReturnDueGiftsAsync(), server.ReturnDueGiftsAsync());
        // The two runs may share the work as 2 and 0 or as 1 and 1, so only the sum is fixed. A
        // gift counted by both would raise it.
        Assert.Equal(2, returned.Sum());
        Assert.Equal(2, await server.Database.ScalarAsync("SELECT COUNT(*) FROM gifts WHERE returned_at IS NOT NULL"));
        // One event for each gift: a run that lost the race must not leave a history entry either.
        Assert.Equal(2, await server.Database.ScalarAsync("SELECT COUNT(*) FROM rose_history WHERE event = 'gift_returned'"));
    }

    // Member names and kinds of an answer, with the values that depend on the account left out.
    private static string Shape(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => "{" + string.Join(",", element.EnumerateObject()
            .Where(p => p.Name is not ("phone" or "flowerId"))
            .Select(p => p.Name + ":" + (p.Name is "result" or "errMsg" or "messageID" ? p.Value.ToString() : Shape(p.Value)))) + "}",
        _ => element.ValueKind.ToString(),
    };
}
