/*
 * Runs sign-in, sign-out and clean-up against a test server and judges them from both sides: by
 * what a game login answers to a token, and by the rows left in the tables. A sign-in yields a
 * credential, which starts later sessions without a code, and a token, which opens the game. The
 * tests use them in that order and move the server's clock by hand to let tokens, codes, spends
 * and sessions grow old.
 */
using Microsoft.Extensions.DependencyInjection;
using Velloria.Server.Accounts;
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>
/// One session per account and device, credentials bound to their device, signing out on the
/// server, and the sweeper that deletes what sign-in leaves behind.
/// </summary>
public sealed class SessionTests
{
    private const string Phone = "+8613800000751";
    private const string SignInAgain = "Please sign in again.";

    [Theory, OnSqlite, OnPostgres]
    public async Task A_new_sign_in_from_a_device_replaces_its_session_and_its_older_tokens_stop_working(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var first = await server.SignInAsync(Phone);
        // The credential starts the next session without a code from the phone. The third sign-in
        // below uses the credential from the second, not the first one again.
        var second = await server.ContinueAsync(Phone, await server.AutoActivateAsync(Phone, first.Credential));
        // Turns a game login into one comparable word. The pattern with var always matches and
        // serves only to name the answer inside the expression.
        async Task<string> Game(string token) => await server.GameLoginAsync(Phone, token) is var game && game.IsOk ? "OK" : game.ErrMsg;

        Assert.Equal(("Token Expired", "OK"), (await Game(first.Token), await Game(second.Token)));
        var third = await server.ContinueAsync(Phone, await server.AutoActivateAsync(Phone, second.Credential));
        // Only the token just replaced is still recognised as expired. After the third sign-in the
        // first token is two steps old and is answered like an unknown one.
        Assert.Equal((SignInAgain, "Token Expired", "OK"), (await Game(first.Token), await Game(second.Token), await Game(third.Token)));
        // Three sign-ins leave one row, because a device's session is replaced and not added to;
        // the tablet then brings a second row.
        Assert.Equal(1, await server.Database.ScalarAsync("SELECT COUNT(*) FROM sessions"));

        server.Clock.Advance(TimeSpan.FromMinutes(1));
        var tablet = await server.SignInAsync(Phone, "tablet");
        Assert.Equal(("OK", "OK"), (await Game(third.Token), await Game(tablet.Token)));
        Assert.Equal(2, await server.Database.ScalarAsync("SELECT COUNT(*) FROM sessions"));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_credential_works_only_from_the_device_it_was_issued_to(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var signedIn = await server.SignInAsync(Phone, "phone");
        var elsewhere = await server.AutoActivateAsync(Phone, signedIn.Credential, "laptop");
        Assert.Equal(("ERROR", "Please sign in with a code sent to your phone."), (elsewhere.Result, elsewhere.ErrMsg));
        // The refused try from the laptop must not use up or revoke the credential, so its own
        // device can still use it.
        Assert.True((await server.AutoActivateAsync(Phone, signedIn.Credential, "phone")).IsOk);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Signing_out_revokes_the_devices_credential_and_session_and_answers_alike_when_nothing_matches(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var phone = await server.SignInAsync(Phone, "phone");
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        var tablet = await server.SignInAsync(Phone, "tablet");

        // Wrong secrets, another device's secrets, an unknown number: the same answer, nothing revoked.
        var answers = new[]
        {
            await server.SignOutAsync(Phone, "made-up", "made-up", "phone"),
            await server.SignOutAsync(Phone, tablet.Credential, tablet.Token, "phone"),
            await server.SignOutAsync("+8613800000759", "made-up", null, "phone"),
        };
        // The number is read back from each answer, so everything around it must be identical to
        // the letter, whether or not the number is known.
        Assert.All(answers, a => Assert.Equal("{\"phone\":\"" + a.Text("phone") + "\",\"messageID\":2031,\"result\":\"OK\",\"errMsg\":\"success\"}", a.Body));
        Assert.True((await server.GameLoginAsync(Phone, phone.Token)).IsOk);

        Assert.True((await server.SignOutAsync(Phone, phone.Credential, phone.Token, "phone")).IsOk);
        // The token gets the answer for an unknown token and not "Token Expired", because signing
        // out removes the session instead of replacing it.
        Assert.Equal(SignInAgain, (await server.GameLoginAsync(Phone, phone.Token)).ErrMsg);
        Assert.Equal("Please sign in with a code sent to your phone.", (await server.AutoActivateAsync(Phone, phone.Credential, "phone")).ErrMsg);
        Assert.True((await server.GameLoginAsync(Phone, tablet.Token)).IsOk, "the other device stays signed in");

        // An expired token of the device is proof enough (the app signs out after 30 minutes idle too).
        server.Clock.Advance(TimeSpan.FromHours(1));
        // The credential is null here, so the token alone has to identify the device, and the
        // credential must be revoked with it.
        Assert.True((await server.SignOutAsync(Phone, null, tablet.Token, "tablet")).IsOk);
        Assert.Equal("Please sign in with a code sent to your phone.", (await server.AutoActivateAsync(Phone, tablet.Credential, "tablet")).ErrMsg);
        Assert.Equal(0, await server.Database.ScalarAsync("SELECT COUNT(*) FROM sessions"));
        // Signing out deletes the sessions but keeps the credential rows, marked as revoked and
        // with their hash cleared.
        Assert.Equal(2, await server.Database.ScalarAsync("SELECT COUNT(*) FROM device_credentials WHERE revoked_at IS NOT NULL AND current_hash IS NULL"));

        // A signed-out device signs in again with a code.
        server.Clock.Advance(TimeSpan.FromMinutes(5));
        var again = await server.SignInAsync(Phone, "phone");
        Assert.True((await server.AutoActivateAsync(Phone, again.Credential, "phone")).IsOk);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_sweeper_deletes_dead_codes_spent_budgets_and_ended_sessions_and_keeps_the_rest(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var sweeper = server.Server.Services.GetRequiredService<RetentionSweeper>();
        // This sign-in and the five requests below leave six codes, the number the sweep must
        // report later. The wrong activation is there to spend a try as well.
        await server.SignInAsync(Phone);
        for (var i = 0; i < 5; i++)
            await server.SendCodeAsync($"+861380000076{i}", $"anonymous-{i}");
        await server.ActivateAsync("+8613800000760", "000000", "anonymous-0");
        async Task<(long, long, long)> Rows() => (
            await server.Database.ScalarAsync("SELECT COUNT(*) FROM verification_codes"),
            await server.Database.ScalarAsync("SELECT COUNT(*) FROM budget_spends"),
            await server.Database.ScalarAsync("SELECT COUNT(*) FROM sessions"));

        var before = await Rows();
        // Nothing is old enough yet, so a sweep at this point must report nothing and leave the
        // row counts as they were.
        Assert.Equal(0, (await sweeper.SweepOnceAsync(CancellationToken.None)).Total);
        Assert.Equal(before, await Rows());

        server.Clock.Advance(TimeSpan.FromHours(2)); // codes are past their hour of memory
        var swept = await sweeper.SweepOnceAsync(CancellationToken.None);
        // All six codes go together, used or not, while the session outlives them.
        Assert.Equal((6, 0), (swept.Codes, swept.Sessions));
        server.Clock.Advance(TimeSpan.FromDays(1)); // spends are past their longest window
        // Only some deletion is asked for here, because the sweep before may already have taken
        // spends with shorter windows. The row counts on the next line prove that none are left
        // and that the session still is.
        Assert.True((await sweeper.SweepOnceAsync(CancellationToken.None)).Spends > 0);
        Assert.Equal((0L, 0L, 1L), await Rows());
        server.Clock.Advance(TimeSpan.FromDays(30)); // the session is past its memory
        Assert.Equal(1, (await sweeper.SweepOnceAsync(CancellationToken.None)).Sessions);
        Assert.Equal((0L, 0L, 0L), await Rows());
    }
}
