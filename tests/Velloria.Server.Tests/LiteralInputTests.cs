using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>Texts with quotes and SQL in them are data: stored and sent back exactly as received.</summary>
public sealed class LiteralInputTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task Quotes_and_sql_in_phone_and_country_are_kept_literally(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        string[] phones = ["+86'; DROP TABLE accounts; --", "+86\" OR \"1\"=\"1", "+86' OR '1'='1' --", "+86\\'); DELETE FROM sessions;--"];
        const string country = "C'N\"; --";

        foreach (var phone in phones)
        {
            Assert.True((await server.SendCodeAsync(phone)).IsOk);
            var activation = await server.ActivateAsync(phone, server.LastCodeFor(phone), country: country);
            Assert.True(activation.IsOk, activation.ToString());
            Assert.Equal(phone, activation.Text("phone"));

            var login = await server.AccountLoginAsync(phone, activation.Text("token"));
            Assert.Equal(country, login.Text("country"));
            var game = await server.GameLoginAsync(phone, activation.Text("token"));
            Assert.True(game.IsOk, game.ToString());
            Assert.Equal(phone, game.Text("phone"));
            Assert.Equal("Gardener " + phone[^4..], game.Json.GetProperty("account").GetProperty("name").GetString());
        }

        Assert.Equal(phones.Length, await server.Database.ScalarAsync("SELECT COUNT(*) FROM accounts"));
        Assert.Equal(phones.Length, await server.Database.ScalarAsync("SELECT COUNT(*) FROM sessions"));
        Assert.Equal(1, await server.Database.ScalarAsync("SELECT COUNT(*) FROM accounts WHERE phone = @p", ("@p", phones[0])));
    }
}
