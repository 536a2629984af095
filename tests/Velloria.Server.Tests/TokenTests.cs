/*
 * Checks which answer a session token gets when it is valid, expired, unknown or used with another
 * phone. Time passes only by advancing the server's clock, so the limit is tested to the
 * millisecond without waiting. Refusals are checked at both the game login and the account login,
 * which must agree.
 */
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>Session tokens last 30 minutes; an expired one answers exactly "Token Expired".</summary>
public sealed class TokenTests
{
    private const string Phone = "+8613800000003";

    [Theory, OnSqlite, OnPostgres]
    public async Task An_expired_token_answers_Token_Expired_and_a_renewed_sign_in_works(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var signedIn = await server.SignInAsync(Phone);

        server.Clock.Advance(TimeSpan.FromMinutes(30) - TimeSpan.FromMilliseconds(1));
        Assert.True((await server.GameLoginAsync(Phone, signedIn.Token)).IsOk, "valid until the 30 minutes are over");

        // This lands exactly on 30 minutes, which already counts as expired. The successful login
        // one millisecond earlier has therefore not extended the token's life.
        server.Clock.Advance(TimeSpan.FromMilliseconds(1));
        var game = await server.GameLoginAsync(Phone, signedIn.Token);
        Assert.Equal("""{"phone":"+8613800000003","messageID":2014,"result":"ERROR","errMsg":"Token Expired"}""", game.Body);
        var login = await server.AccountLoginAsync(Phone, signedIn.Token);
        Assert.Equal(("ERROR", "Token Expired"), (login.Result, login.ErrMsg));

        // The credential from the first sign-in outlives the token and gets a new one without a
        // code.
        var renewed = await server.AutoActivateAsync(Phone, signedIn.Credential);
        var again = await server.ContinueAsync(Phone, renewed);
        Assert.Equal(3, again.Account.GetProperty("loginNum").GetInt32());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Tokens_that_are_unknown_or_of_another_phone_ask_to_sign_in_again(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var alice = await server.SignInAsync("+8613800000031");
        // The second phone gets an account as well, so that the first pair below fails over the
        // token and not over an unknown phone.
        await server.SignInAsync("+8613800000032");

        foreach (var (phone, token) in new[] { ("+8613800000032", alice.Token), ("+8613800000031", "made-up"), ("+8613800000031", ""), ("", alice.Token) })
        {
            var game = await server.GameLoginAsync(phone, token);
            Assert.Equal(("ERROR", "Please sign in again."), (game.Result, game.ErrMsg));
            var login = await server.AccountLoginAsync(phone, token);
            Assert.Equal(("ERROR", "Please sign in again."), (login.Result, login.ErrMsg));
        }
    }
}
