/*
 * Replaces the harness's in-memory message list with a local HTTP receiver and checks what the
 * server posts to it. The receiver must start first, because its address goes into the server's
 * options.
 */
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>The deployment gateway posts text messages to the operator's relay.</summary>
public sealed class SmsWebhookTests
{
    private const string Phone = "+8613800000007";

    [Fact]
    public async Task Text_messages_are_posted_as_JSON_with_the_bearer_token()
    {
        await using var relay = await WebhookReceiver.StartAsync();
        await using var server = await ServerHarness.StartAsync(TestDatabase.Sqlite, o =>
        {
            o.SmsWebhookUrl = relay.Address;
            o.SmsWebhookToken = "relay-secret";
        });

        Assert.True((await server.SendCodeAsync(Phone)).IsOk);

        var (body, authorization) = Assert.Single(relay.Received);
        Assert.Equal(Phone, body.GetProperty("phone").GetString());
        var code = System.Text.RegularExpressions.Regex.Match(body.GetProperty("text").GetString()!, @"\d{6}").Value;
        Assert.Equal($"Your Velloria code is {code}. It expires in 5 minutes.", body.GetProperty("text").GetString());
        Assert.Equal("Bearer relay-secret", authorization);
        // Nothing may reach the in-memory list once a relay is configured.
        Assert.Empty(server.Messages);
        // Activating with the code read from the relay shows that the posted text carried the real
        // one.
        Assert.True((await server.ActivateAsync(Phone, code)).IsOk);
    }

    /// <summary>
    /// The first case fails at once with status 503; the second sets no failure status but delays 3
    /// seconds, beyond the 1-second timeout set below.
    /// </summary>
    [Theory]
    [InlineData(503, 0)]
    [InlineData(null, 3)]
    public async Task A_message_the_relay_did_not_take_is_refused_and_does_not_hold_back_the_next_request(int? status, int delaySeconds)
    {
        await using var relay = await WebhookReceiver.StartAsync();
        relay.FailWith = status;
        relay.Delay = TimeSpan.FromSeconds(delaySeconds);
        await using var server = await ServerHarness.StartAsync(TestDatabase.Sqlite, o =>
        {
            o.SmsWebhookUrl = relay.Address;
            o.SmsWebhookTimeout = TimeSpan.FromSeconds(1);
        });

        var failed = await server.SendCodeAsync(Phone);
        Assert.Equal(("ERROR", "The text message could not be sent. Please try again in a moment."), (failed.Result, failed.ErrMsg));
        // A code that was not delivered must leave no row behind.
        Assert.Equal(0, await server.Database.ScalarAsync("SELECT COUNT(*) FROM verification_codes"));

        relay.FailWith = null;
        relay.Delay = TimeSpan.Zero;
        // The clock has not moved, so this request would meet the 60-second wait if the failed one
        // had been counted.
        Assert.True((await server.SendCodeAsync(Phone)).IsOk);
    }
}
