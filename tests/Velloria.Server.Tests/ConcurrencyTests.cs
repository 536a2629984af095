/*
 * Fires batches of overlapping requests at a running server and checks both the answers and the
 * rows they leave behind. Each test starts its own harness for the given provider, because the
 * counts over whole tables only hold when the database has nothing else in it. Task.WhenAll starts
 * the requests together, and the database is read only after the last answer is in. Summary turns
 * the answers and the server log into the failure message.
 */
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>Rules hold when the same request arrives many times at once.</summary>
public sealed class ConcurrencyTests
{
    private const string Phone = "+8613800000004";
    /// <summary>
    /// Doubled where a test needs more requests than a limit allows: 16 wrong codes against five
    /// tries leave 11 to be refused.
    /// </summary>
    private const int Parallel = 8;

    [Theory, OnSqlite, OnPostgres]
    public async Task Concurrent_activations_with_one_code_create_one_account_and_one_succeeds(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        await server.SendCodeAsync(Phone);
        var code = server.LastCodeFor(Phone);

        // A code works only from the device that asked for it: the race is that device's own requests.
        var answers = await Task.WhenAll(Enumerable.Range(0, Parallel).Select(_ => server.ActivateAsync(Phone, code)));

        // Both halves matter: one winner, and each loser refused for the used code rather than by
        // some database or server error.
        Assert.True(answers.Count(a => a.IsOk) == 1
            && answers.Where(a => !a.IsOk).All(a => a.ErrMsg == "This code has already been used. Please ask for a new one."),
            Summary(server, answers));
        // The seven losers must leave no rows behind, so each table that an activation fills holds
        // exactly one.
        Assert.Equal(1, await server.Database.ScalarAsync("SELECT COUNT(*) FROM accounts"));
        Assert.Equal(1, await server.Database.ScalarAsync("SELECT COUNT(*) FROM roses"));
        Assert.Equal(1, await server.Database.ScalarAsync("SELECT COUNT(*) FROM sessions"));
        Assert.Equal(1, await server.Database.ScalarAsync("SELECT COUNT(*) FROM device_credentials"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Concurrent_wrong_codes_count_exactly_five_tries(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        await server.SendCodeAsync(Phone);
        var wrong = ServerHarness.OtherThan(server.LastCodeFor(Phone));

        var answers = await Task.WhenAll(Enumerable.Range(0, 2 * Parallel).Select(_ => server.ActivateAsync(Phone, wrong)));

        Assert.True(answers.Count(a => a.ErrMsg.StartsWith("Wrong code.", StringComparison.Ordinal)) == 5
            && answers.Count(a => a.ErrMsg == "Too many wrong tries. Please ask for a new code.") == 2 * Parallel - 5,
            Summary(server, answers));
        // The counter stops at the limit: the 11 requests refused after the fifth try do not raise
        // it.
        Assert.Equal(5, await server.Database.ScalarAsync("SELECT failed_attempts FROM verification_codes"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Concurrent_code_requests_send_one_text_message(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);

        var answers = await Task.WhenAll(Enumerable.Range(0, Parallel).Select(_ => server.SendCodeAsync(Phone)));

        Assert.True(answers.Count(a => a.IsOk) == 1, Summary(server, answers));
        Assert.Single(server.Messages);
        // The code in the one message still activates, so the refused requests did not replace it
        // with a code that was never sent.
        Assert.True((await server.ActivateAsync(Phone, server.LastCodeFor(Phone))).IsOk);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Refused_and_accepted_feedings_of_different_users_at_once_keep_only_the_accepted_ones(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var users = new List<SignedIn>();
        // D2 pads the index to two digits, giving 16 distinct numbers that end in 00 to 15.
        for (var i = 0; i < 2 * Parallel; i++)
            users.Add(await server.SignInAsync($"+86138000100{i:D2}"));
        // The first half fed their roses today; their next feeding takes water and then finds the rose
        // fed, so it is refused after a change that must be undone. The other half's go through.
        var fedToday = users.Take(Parallel).ToList();
        foreach (var user in fedToday)
            Assert.True((await server.FeedAsync(user, user.FirstRoseId())).IsOk);

        var answers = await Task.WhenAll(users.Select(user => server.FeedAsync(user, user.FirstRoseId())));

        var summary = Summary(server, answers);
        Assert.True(answers.Take(Parallel).All(a => a.ErrMsg.StartsWith("This rose has already been fed today.", StringComparison.Ordinal))
            && answers.Skip(Parallel).All(a => a.IsOk), summary);
        Assert.Equal(2 * Parallel, await server.Database.ScalarAsync("SELECT COUNT(*) FROM feedings"));
        // Each account began with 30 and paid for one feeding. A refused feeding that kept its
        // water would show up here as 28.
        Assert.Equal(2 * Parallel, await server.Database.ScalarAsync("SELECT COUNT(*) FROM accounts WHERE water_num = 29"));
        Assert.Equal(2 * Parallel, await server.Database.ScalarAsync("SELECT COUNT(DISTINCT rose_id) FROM feedings"));
    }

    /// <summary>
    /// The arguments of an assertion are evaluated first, so this text is built even when the test
    /// passes.
    /// </summary>
    private static string Summary(ServerHarness server, IEnumerable<Answer> answers) =>
        string.Join("\n", answers.Select(a => a.ToString()).Concat(server.Log.Entries));
}
