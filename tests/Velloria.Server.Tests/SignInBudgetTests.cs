/*
 * Drives code requests and activations through a test server with budgets lowered where needed,
 * and reads the outcome from the messages a user would see. Two kinds of budget are at work: code
 * requests sent and wrong codes typed, each counted over a window of time by device, number,
 * address or overall. The fake clock makes the remaining waits exact. Who is asking matters as
 * much as how often, so most tests play the owner's phone against devices new to the number. The
 * last test shares one database between two servers.
 */
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>
/// The budgets of sign-in, in the database: growing waits and a daily cap of code requests, wrong
/// tries that span codes, per-address and overall caps, on one instance and across two.
/// </summary>
public sealed class SignInBudgetTests
{
    private const string Owner = "+8613800000701";
    /// <summary>
    /// The answer to a device that holds no code for the number. It counts no remaining tries,
    /// since such a count would tell that a code exists.
    /// </summary>
    private const string Generic = "Wrong code. Please check it, or ask for a new code.";

    [Theory, OnSqlite, OnPostgres]
    public async Task A_device_waits_longer_before_each_new_code_and_a_number_gets_ten_a_day(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var start = server.Clock.UtcNow;
        async Task<string> AskAt(TimeSpan at, string device = "device-1")
        {
            // The time given is measured from the start of the test, so the clock moves by the
            // difference: asking at 59 and then at 60 seconds advances it by one. Calls must
            // therefore come in order of time.
            server.Clock.Advance(start + at - server.Clock.UtcNow);
            var answer = await server.SendCodeAsync(Owner, device);
            return answer.IsOk ? "OK" : answer.ErrMsg;
        }

        Assert.Equal("OK", await AskAt(TimeSpan.Zero));
        // The first wait is one minute, of which 59 seconds are over. The refused request must not
        // start a new wait, or the one a second later would fail.
        Assert.Equal("Please wait 1 second before asking for a new code.", await AskAt(TimeSpan.FromSeconds(59)));
        Assert.Equal("OK", await AskAt(TimeSpan.FromSeconds(60)));
        // Asking at the same moment as the accepted request shows the whole next wait: two minutes
        // after the second code, five after the third.
        Assert.Equal("Please wait 2 minutes before asking for a new code.", await AskAt(TimeSpan.FromSeconds(60)));
        Assert.Equal("OK", await AskAt(TimeSpan.FromSeconds(180)));
        Assert.Equal("Please wait 5 minutes before asking for a new code.", await AskAt(TimeSpan.FromSeconds(180)));
        // The wait is this device's own: another device asks at once (it is new to the number too).
        Assert.Equal("OK", await AskAt(TimeSpan.FromSeconds(180), "device-2"));

        // Ten a day from devices new to the number, whatever their waits.
        for (var i = 0; i < 6; i++)
            Assert.Equal("OK", await AskAt(TimeSpan.FromMinutes(4 + i), $"other-{i}"));
        // Three codes went to the first device, one to the second and six to the others, which
        // makes ten. This device has no wait of its own, so only the number's cap can refuse it.
        // The first code is ten minutes old and leaves the window after a day, hence 23 hours 50
        // minutes.
        Assert.Equal("Please wait 23 hours 50 minutes before asking for a new code.", await AskAt(TimeSpan.FromMinutes(10), "other-8"));
        // Refused requests must not send a message, so only the accepted ones are counted.
        Assert.Equal(10, server.Messages.Count);
        // Exactly one day after the first code its place is free again. The window slides with
        // each spend and does not reset at midnight.
        Assert.Equal("OK", await AskAt(TimeSpan.FromDays(1), "other-8"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Wrong_tries_for_a_number_span_its_codes_but_not_a_device_that_signed_in_before(string provider)
    {
        // Seven is more than the five tries of one code and less than those of two, so the
        // number's budget runs out in the middle of the second code.
        await using var server = await ServerHarness.StartAsync(provider, o => o.WrongTriesPerNumber = 7);
        await server.SignInAsync(Owner, "owners-phone");

        // Another device uses up one code, then the number's budget with a second.
        await server.SendCodeAsync(Owner, "guesser");
        var wrong = ServerHarness.OtherThan(server.LastCodeFor(Owner));
        var answers = new List<string>();
        for (var i = 0; i < 5; i++)
            answers.Add((await server.ActivateAsync(Owner, wrong, "guesser")).ErrMsg);
        // One minute is the device's wait before its second code. It is also why the refusals
        // below say 23 hours 59 minutes: the oldest wrong tries are a minute old by then.
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        await server.SendCodeAsync(Owner, "guesser");
        var code = server.LastCodeFor(Owner);
        // The wrong code is worked out anew, because the earlier one could happen to equal the
        // second code.
        for (var i = 0; i < 2; i++)
            answers.Add((await server.ActivateAsync(Owner, ServerHarness.OtherThan(code), "guesser")).ErrMsg);
        // Even the right code is refused once the number's budget is spent; otherwise the budget
        // would not stop guessing.
        answers.Add((await server.ActivateAsync(Owner, code, "guesser")).ErrMsg);
        answers.Add((await server.SendCodeAsync(Owner, "guesser")).ErrMsg);
        answers.Add((await server.SendCodeAsync(Owner, "another-guesser")).ErrMsg);
        // The tries left are the smaller of what the code and the number still allow. After five
        // wrong tries the number has two left, so the first miss on the second code says 1,
        // although that code alone would allow 4 more.
        Assert.Equal(
        [
            "Wrong code. 4 tries left.", "Wrong code. 3 tries left.", "Wrong code. 2 tries left.", "Wrong code. 1 try left.",
            "Wrong code. That was the last try; please ask for a new code.",
            "Wrong code. 1 try left.", "Wrong code. That was the last try; please ask for a new code.",
            "Too many wrong codes for this number. Please try again in 23 hours 59 minutes.",
            "Please wait 23 hours 59 minutes before asking for a new code.",
            "Please wait 23 hours 59 minutes before asking for a new code.",
        ], answers);

        // The owner's phone has budgets of its own.
        Assert.True((await server.SendCodeAsync(Owner, "owners-phone")).IsOk);
        // Four tries left is the full count of a fresh code less one, so the seven wrong tries of
        // the other device took nothing from this phone.
        Assert.True((await server.ActivateAsync(Owner, ServerHarness.OtherThan(server.LastCodeFor(Owner)), "owners-phone")).ErrMsg == "Wrong code. 4 tries left.");
        var owner = await server.ActivateAsync(Owner, server.LastCodeFor(Owner), "owners-phone");
        Assert.True(owner.IsOk, owner.ToString());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_code_is_the_asking_devices_own_and_other_devices_can_neither_use_spend_nor_void_it(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        await server.SendCodeAsync(Owner, "owners-phone");
        var ownersCode = server.LastCodeFor(Owner);

        // Another device asks for the number too (its code replaces nothing of the owner's), guesses
        // with the owner's code and more, and kills only its own code.
        Assert.True((await server.SendCodeAsync(Owner, "intruder")).IsOk);
        var intruders = server.LastCodeFor(Owner);
        // Two random codes can be equal, and then the owner's code would be right for this device
        // as well. In that case another one is typed, so that all five tries are sure to be wrong.
        var typed = ownersCode == intruders ? ServerHarness.OtherThan(ownersCode) : ownersCode;
        for (var i = 0; i < 5; i++)
            Assert.StartsWith("Wrong code.", (await server.ActivateAsync(Owner, typed, "intruder")).ErrMsg);
        // Five misses have used up this device's own code, so even typing it correctly no longer
        // helps.
        Assert.Equal("Too many wrong tries. Please ask for a new code.", (await server.ActivateAsync(Owner, intruders, "intruder")).ErrMsg);
        // A device that asked for no code learns nothing.
        Assert.Equal(Generic, (await server.ActivateAsync(Owner, ownersCode, "bystander")).ErrMsg);

        // The owner's code outlives a newer code for the same number and all the wrong tries made
        // elsewhere.
        var signedIn = await server.ActivateAsync(Owner, ownersCode, "owners-phone");
        Assert.True(signedIn.IsOk, signedIn.ToString());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Answers_to_a_device_without_a_code_are_the_same_whatever_the_number(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        // The numbers differ in what the server knows about them: an account, an open code, a used
        // code and nothing at all. Both codes belong to another device, so the prober must not be
        // able to tell the numbers apart.
        const string withAccount = "+8613800000711", withCode = "+8613800000712", withUsedCode = "+8613800000713", untouched = "+8613800000714";
        await server.SignInAsync(withAccount, "someone");
        server.Clock.Advance(TimeSpan.FromMinutes(10));
        await server.SendCodeAsync(withCode, "someone");
        await server.SignInAsync(withUsedCode, "someone");

        var wrongCodes = new List<string>();
        var codeRequests = new List<string>();
        foreach (var phone in new[] { withAccount, withCode, withUsedCode, untouched })
        {
            var wrong = await server.ActivateAsync(phone, "123456", "prober");
            wrongCodes.Add($"{wrong.Status} {wrong.Result} {wrong.ErrMsg}");
            var asked = await server.SendCodeAsync(phone, "prober");
            codeRequests.Add($"{asked.Status} {asked.Result} {asked.ErrMsg}");
        }
        // Distinct leaves one entry only if all the answers are equal in status, result and
        // message, so any difference between the numbers would add a second entry here.
        Assert.Equal(["OK ERROR " + Generic], wrongCodes.Distinct());
        Assert.Equal(["OK OK success"], codeRequests.Distinct());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_client_address_and_all_requests_together_have_caps(string provider)
    {
        // Each cap gets a server of its own with just that limit lowered, so spends counted for
        // one cap cannot trip the next.
        await using (var server = await ServerHarness.StartAsync(provider, o => o.CodesPerAddress = 3))
        {
            for (var i = 0; i < 3; i++)
                Assert.True((await server.SendCodeAsync($"+861380000072{i}", $"device-{i}")).IsOk);
            // The number and the device are both new, so only the shared client address can cause
            // the refusal. Half an hour later half the wait is left, so the refused request has
            // not prolonged it.
            Assert.Equal("Please wait 1 hour before asking for a new code.", (await server.SendCodeAsync("+8613800000729", "device-9")).ErrMsg);
            server.Clock.Advance(TimeSpan.FromMinutes(30));
            Assert.Equal("Please wait 30 minutes before asking for a new code.", (await server.SendCodeAsync("+8613800000729", "device-9")).ErrMsg);
        }
        await using (var server = await ServerHarness.StartAsync(provider, o => o.CodesPerMinute = 2))
        {
            Assert.True((await server.SendCodeAsync("+8613800000731", "a")).IsOk);
            Assert.True((await server.SendCodeAsync("+8613800000732", "b")).IsOk);
            Assert.Equal("Please wait 1 minute before asking for a new code.", (await server.SendCodeAsync("+8613800000733", "c")).ErrMsg);
            Assert.Equal(2, server.Messages.Count);
        }
        await using (var server = await ServerHarness.StartAsync(provider, o => o.WrongTriesPerAddress = 2))
        {
            // A try by a device that holds no code still counts against the address. Two of them
            // spend the budget, and the third device is then refused with its right code.
            Assert.Equal(Generic, (await server.ActivateAsync("+8613800000741", "123456", "a")).ErrMsg);
            Assert.Equal(Generic, (await server.ActivateAsync("+8613800000742", "123456", "b")).ErrMsg);
            await server.SendCodeAsync("+8613800000743", "c");
            Assert.Equal("Too many wrong codes for this number. Please try again in 1 hour.",
                (await server.ActivateAsync("+8613800000743", server.LastCodeFor("+8613800000743"), "c")).ErrMsg);
        }
    }

    [Theory, OnPostgres]
    public async Task Budgets_hold_across_two_instances_on_one_database(string provider)
    {
        await using var database = await TestDatabase.CreateAsync(provider);
        // Both servers read the same clock, so a spend written by one falls in the same window for
        // the other.
        var clock = new FakeClock();
        await using var first = await ServerHarness.StartAsync(database, o => o.WrongTriesPerNumber = 6, clock);
        await using var second = await ServerHarness.StartAsync(database, o => o.WrongTriesPerNumber = 6, clock);
        ServerHarness[] servers = [first, second];

        // Ten code requests for one number, from ten devices, alternating instances; the eleventh is refused by either.
        for (var i = 0; i < 10; i++)
            Assert.True((await servers[i % 2].SendCodeAsync(Owner, $"device-{i}")).IsOk);
        // Each server has accepted only five requests itself, so either can refuse only by
        // counting the other's in the shared database.
        Assert.False((await first.SendCodeAsync(Owner, "device-10")).IsOk);
        Assert.False((await second.SendCodeAsync(Owner, "device-11")).IsOk);

        // Twelve wrong tries at once, split over both instances, from two devices with codes: six count.
        var wrong = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => servers[i % 2].ActivateAsync(Owner, "000000", $"device-{i % 2}")));
        // The message for the last try begins with the same words, so it is counted too, while the
        // refusals after it begin differently.
        var counted = wrong.Count(a => a.ErrMsg.StartsWith("Wrong code.", StringComparison.Ordinal));
        Assert.True(counted == 6, string.Join("\n", wrong.Select(a => a.ErrMsg)));
        // The table must agree with the answers: a refused try leaves no row, and none of the six
        // is lost or written twice.
        Assert.Equal(6, await database.ScalarAsync("SELECT COUNT(*) FROM budget_spends WHERE scope = 'tries:number'"));
    }
}
