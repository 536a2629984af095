/*
 * Sends texts that would break out of a quoted SQL string through the sign-in requests, then
 * checks the answers and counts rows to show that they were handled as plain values.
 */
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>Texts with quotes and SQL in them are data: stored and sent back exactly as received, or refused as what they are.</summary>
public sealed class LiteralInputTests
{
    private const string Phone = "+8613800000061";

    [Theory, OnSqlite, OnPostgres]
    public async Task Quotes_and_sql_in_country_and_device_are_kept_literally_and_in_a_phone_are_no_number(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        // The samples close a single quote, a double quote and a backslash-escaped quote, so that
        // more than one way of quoting is tried.
        string[] phones = ["+86'; DROP TABLE accounts; --", "+86\" OR \"1\"=\"1", "+86' OR '1'='1' --", "+86\\'); DELETE FROM sessions;--"];
        foreach (var phone in phones)
        {
            var refused = await server.SendCodeAsync(phone);
            // The refused phone comes back unchanged in the answer, neither escaped nor cut.
            Assert.Equal(("ERROR", "That is not a mobile phone number. Please check the number.", phone), (refused.Result, refused.ErrMsg, refused.Text("phone")));
        }

        const string country = "C'N\"; --";
        const string device = "dev'; DELETE FROM device_credentials; --";
        Assert.True((await server.SendCodeAsync(Phone, device)).IsOk);
        var activation = await server.ActivateAsync(Phone, server.LastCodeFor(Phone), device, country);
        Assert.True(activation.IsOk, activation.ToString());
        // The country is read back by a later request, so it has been through the database and is
        // not just an echo.
        var login = await server.AccountLoginAsync(Phone, activation.Text("token"));
        Assert.Equal(country, login.Text("country"));
        Assert.True((await server.AutoActivateAsync(Phone, activation.Text("pw"), device)).IsOk);

        // One account shows that the table still stands and that the refused phones created none.
        Assert.Equal(1, await server.Database.ScalarAsync("SELECT COUNT(*) FROM accounts"));
        Assert.Equal(1, await server.Database.ScalarAsync("SELECT COUNT(*) FROM device_credentials WHERE device_id = @d", ("@d", device)));
    }
}
