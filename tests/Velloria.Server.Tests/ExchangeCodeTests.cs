/*
 * Redeems exchange codes through the server and checks the answer, the account and the stored
 * rows. CodeMaker creates the codes against the same harness, a signed-in user sends them with
 * ExchangeAsync, and the tests then compare stock, balance, roses and use counts. Time moves only
 * through the harness clock, which drives both expiry and the budget of wrong codes. Several
 * checks name ids 1 and 2, so they depend on a new database and on the order in which codes and
 * accounts are made.
 */
using Velloria.Server.Codes;
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>Redeeming exchange codes: what they grant, how often, and the budget of wrong codes.</summary>
public sealed class ExchangeCodeTests
{
    private const string Phone = "+8613800000201";
    private const string OtherPhone = "+8613800000202";

    /// <summary>
    /// The columns are a label, water, balance and seeds. The label only names the case in a
    /// failure message.
    /// </summary>
    public static TheoryData<string, int, int, int> Grants => new()
    {
        { "feeding stock", 10, 0, 0 },
        { "wallet", 0, 2500, 0 },
        { "two seeds", 0, 0, 2 },
        { "all three", 3, 1, 1 },
    };

    [Theory, MemberData(nameof(Grants))]
    public async Task A_code_grants_what_it_names_and_the_answer_lists_it(string @case, int water, int balance, int seeds)
    {
        // The theory's data is already taken up by the grants, so the providers are looped here.
        // Each gets a server of its own, which keeps the account and code ids at 1 for the history
        // check below.
        foreach (var provider in Providers())
        {
            await using var server = await ServerHarness.StartAsync(provider);
            await using var codes = new CodeMaker(server);
            var code = await codes.MakeAsync(new CodeOrder(water, balance, seeds));
            var user = await server.SignInAsync(Phone);

            var answer = await server.ExchangeAsync(user, code);

            Assert.True(answer.IsOk, @case + ": " + answer);
            Assert.Equal("", answer.Text("code"));
            var account = answer.Json.GetProperty("account");
            // Compared with the account as it was at sign-in, so the starting stock need not be
            // known here.
            Assert.Equal(user.Account.WaterNum() + water, account.WaterNum());
            Assert.Equal(user.Account.Balance() + balance, account.Balance());
            // The ids that were absent at sign-in are the granted seeds; the starter rose drops
            // out.
            var newRoses = account.RoseIds().Except(user.Account.RoseIds()).ToArray();
            Assert.Equal(seeds, newRoses.Length);
            foreach (var id in newRoses)
            {
                var seed = account.Rose(id);
                Assert.Equal(0, seed.GetProperty("feedingContinues").GetInt32()); // drawn as a seed
                Assert.Equal("", seed.GetProperty("lastFeeding").GetString());
                Assert.InRange(seed.GetProperty("petalShape").GetInt32(), 1, 6);
                // A seed has one shape for petals and stamen, the same rule that fused roses keep.
                Assert.Equal(seed.GetProperty("petalShape").GetInt32(), seed.GetProperty("stamenShape").GetInt32());
                var history = await OperatorRun.RunAsync(server.Database, server.Clock, "rose", "history", id.ToString());
                // The rose's history must name the account and the code it came from, read here
                // through the operator command.
                Assert.Contains("exchange_code  created for VL00000001 (Gardener 0201), exchange code 1", history.Output);
            }
            var listed = answer.Json.GetProperty("exchangeList").EnumerateArray()
                .Select(e => (e.GetProperty("id").GetString()!, e.GetProperty("count").GetInt32())).ToList();
            // The list is compared in order: water, then balance, then one entry per new rose,
            // with zero amounts left out. For "all three" that is waterNum 3, balance 1 and the
            // new rose's id with count 1.
            var expected = new List<(string, int)>();
            if (water > 0) expected.Add(("waterNum", water));
            if (balance > 0) expected.Add(("balance", balance));
            expected.AddRange(newRoses.Select(id => (id.ToString(), 1)));
            Assert.Equal(expected, listed);
        }
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Codes_are_refused_past_their_uses_their_share_per_account_and_their_time(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        await using var codes = new CodeMaker(server);
        // The order of creation fixes the ids: this code is 1 and the next is 2, which the use
        // counts at the end rely on.
        var once = await codes.MakeAsync(new CodeOrder(WaterNum: 1));
        var twicePerAccount = await codes.MakeAsync(new CodeOrder(WaterNum: 1, MaxUses: 10, PerAccount: 2));
        // The expiry is taken from the harness clock, not the system clock, so that advancing it
        // can reach that moment.
        var shortLived = await codes.MakeAsync(new CodeOrder(WaterNum: 1, MaxUses: 10, ExpiresAt: server.Clock.UtcNow.AddMinutes(10)));
        var custom = await codes.MakeAsync(new CodeOrder(Balance: 5, MaxUses: 10, Code: "Spring-2027"));
        var user = await server.SignInAsync(Phone);
        var other = await server.SignInAsync(OtherPhone);

        (SignedIn Who, string Code, string? Refusal)[] steps =
        [
            (user, once, null),
            (user, once, "This code has been used up."),
            (other, once, "This code has been used up."),
            (user, twicePerAccount, null),
            (user, twicePerAccount.ToLowerInvariant().Replace("-", " "), null), // typed in small letters with spaces
            (user, twicePerAccount, "You have already redeemed this code."),
            (other, twicePerAccount, null),
            (user, "spring2027", null),
            (user, "  ", "Please enter a code."),
            (user, "no", "This code is not valid."),
        ];
        // The steps must run in this order, since each one depends on the uses spent before it. A
        // null refusal means the code must be accepted.
        foreach (var (who, code, refusal) in steps)
        {
            var answer = await server.ExchangeAsync(who, code);
            Assert.True(refusal is null ? answer.IsOk : ("ERROR", refusal) == (answer.Result, answer.ErrMsg), code + ": " + answer);
        }

        // This lands exactly on the expiry time, so a code is already refused at that instant, not
        // only after it. The code was not redeemed before, which leaves time as the reason.
        server.Clock.Advance(TimeSpan.FromMinutes(10));
        var late = await server.ExchangeAsync(user, shortLived);
        Assert.Equal(("ERROR", "This code has expired."), (late.Result, late.ErrMsg));
        var account = await server.AccountOfAsync(user);
        // The starting 30, plus 1 from the single-use code and 2 from the code allowed twice per
        // account. What the other account redeemed does not count here.
        Assert.Equal(30 + 1 + 2, account.WaterNum());
        Assert.Equal(10_000 + 5, account.Balance());
        Assert.Equal(1, await server.Database.ScalarAsync("SELECT used_count FROM exchange_codes WHERE id = 1"));
        // Two uses by the first account and one by the other. The refused third attempt is not
        // counted.
        Assert.Equal(3, await server.Database.ScalarAsync("SELECT used_count FROM exchange_codes WHERE id = 2"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Wrong_codes_spend_a_budget_of_five_per_quarter_hour_after_which_even_the_right_code_waits(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        await using var codes = new CodeMaker(server);
        // Ten uses in total and per account keep those limits out of the way, so only the budget
        // of wrong codes can refuse this code.
        var code = await codes.MakeAsync(new CodeOrder(WaterNum: 1, MaxUses: 10, PerAccount: 10));
        var user = await server.SignInAsync(Phone);
        var other = await server.SignInAsync(OtherPhone);

        // A right code in between costs nothing.
        Assert.True((await server.ExchangeAsync(user, "WRONG0001")).ErrMsg == "This code is not valid.");
        Assert.True((await server.ExchangeAsync(user, code)).IsOk);
        // With the wrong code sent above, these four make five and use up the budget.
        for (var i = 2; i <= 5; i++)
            Assert.Equal("This code is not valid.", (await server.ExchangeAsync(user, "WRONG000" + i)).ErrMsg);

        // Five of the fifteen minutes have passed, so the refusal must tell of the ten that
        // remain.
        server.Clock.Advance(TimeSpan.FromMinutes(5));
        var slowed = await server.ExchangeAsync(user, code);
        Assert.Equal(("ERROR", "Too many wrong codes. Please try again in 10 minutes."), (slowed.Result, slowed.ErrMsg));
        Assert.True((await server.ExchangeAsync(other, code)).IsOk, "another account has its own budget");

        // Fifteen minutes after the wrong codes the wait is over, and the right code is accepted
        // again.
        server.Clock.Advance(TimeSpan.FromMinutes(10));
        Assert.True((await server.ExchangeAsync(user, code)).IsOk);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Twenty_wrong_codes_at_once_spend_exactly_the_budget(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var user = await server.SignInAsync(Phone);

        // Twenty different codes, WRONG0000 to WRONG0019, all from one account, so they compete
        // for one budget.
        var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => server.ExchangeAsync(user, "WRONG" + i.ToString("D4"))));

        Assert.True(answers.Count(a => a.ErrMsg == "This code is not valid.") == 5
            && answers.Count(a => a.ErrMsg.StartsWith("Too many wrong codes.", StringComparison.Ordinal)) == 15,
            string.Join("\n", answers.Select(a => a.ToString()).Concat(server.Log.Entries)));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Twenty_redemptions_of_a_single_use_code_at_once_grant_once(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        await using var codes = new CodeMaker(server);
        // No MaxUses is given, and the test relies on the default being a single use.
        var code = await codes.MakeAsync(new CodeOrder(WaterNum: 7, Seeds: 1));
        var users = new List<SignedIn>();
        for (var i = 0; i < 10; i++)
            users.Add(await server.SignInAsync("+86138000003" + i.ToString("D2")));

        // Ten accounts, each twice at once.
        var answers = await Task.WhenAll(users.Concat(users).Select(u => server.ExchangeAsync(u, code)));

        // The second request of the winning account must also hear that the code is used up, not
        // that the account has already redeemed it.
        Assert.True(answers.Count(a => a.IsOk) == 1 && answers.Where(a => !a.IsOk).All(a => a.ErrMsg == "This code has been used up."),
            string.Join("\n", answers.Select(a => a.ToString()).Concat(server.Log.Entries)));
        Assert.Equal(1, await server.Database.ScalarAsync("SELECT COUNT(*) FROM exchange_redemptions"));
        // Ten starter roses and the single granted seed.
        Assert.Equal(11, await server.Database.ScalarAsync("SELECT COUNT(*) FROM roses"));
        // Ten accounts with 30 each, plus the 7 granted once.
        Assert.Equal(10 * 30 + 7, await server.Database.ScalarAsync("SELECT SUM(water_num) FROM accounts"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Only_a_keyed_hash_of_a_code_is_kept(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        await using var codes = new CodeMaker(server);
        var code = await codes.MakeAsync(new CodeOrder(WaterNum: 1));

        // Four groups of four characters. The letters I, L, O and U are not in the alphabet.
        Assert.Matches("^[0-9A-HJKMNP-TV-Z]{4}(-[0-9A-HJKMNP-TV-Z]{4}){3}$", code);
        var plain = code.Replace("-", "");
        // The hash is taken over the code without its hyphens. Finding the row by this value shows
        // that the server hashes the same form under the harness key.
        var keyed = new ExchangeCodeHasher(System.Text.Encoding.UTF8.GetBytes(ServerHarness.CodeKey)).Hash(plain);
        Assert.Equal(1, await server.Database.ScalarAsync("SELECT COUNT(*) FROM exchange_codes WHERE code_hash = @h", ("@h", keyed)));
        // Looks for the bare code anywhere in the hash or label column, so a copy stored beside
        // the hash is caught too.
        Assert.Equal(0, await server.Database.ScalarAsync("SELECT COUNT(*) FROM exchange_codes WHERE code_hash LIKE @c OR label LIKE @c", ("@c", "%" + plain + "%")));
        var otherKey = new ExchangeCodeHasher(System.Text.Encoding.UTF8.GetBytes("another-velloria-code-key-0123456789")).Hash(plain);
        Assert.NotEqual(keyed, otherKey);
    }

    /// <summary>
    /// Leaves out PostgreSQL when its connection string is null or empty, so the grants test still
    /// runs on SQLite alone.
    /// </summary>
    private static IEnumerable<string> Providers() =>
        string.IsNullOrEmpty(TestDatabase.PostgresConnectionString) ? [TestDatabase.Sqlite] : [TestDatabase.Sqlite, TestDatabase.Postgres];
}
