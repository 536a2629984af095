/*
 * Fills up the limits on anonymous account requests and checks the 429 and 503 answers, while
 * requests of a signed-in user still get through. Small limits are set through the options passed
 * to StartAsync, so a handful of requests is enough to reach them. PostAsync sends the requests
 * under test and keeps the status, content type and Retry-After header in a RawAnswer. The last
 * test also replaces the SMS callback to keep one request in flight, and must release it before
 * the server is shut down.
 */
using System.Net;
using System.Text.Json;
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>
/// The budgets of anonymous account requests inside one instance: a token bucket per client
/// address, a concurrency share with a short queue, and whose forwarded address is believed.
/// Signed-in requests pass them untouched.
/// </summary>
public sealed class TrafficBudgetTests
{
    private const string User = "+8613800000020";

    [Theory, OnSqlite]
    public async Task An_address_past_its_burst_gets_429_with_retry_after_while_signed_in_requests_go_on(string provider)
    {
        // One token a minute: nothing refills while the test runs.
        // A refusal waits before it goes out, so a flood on kept-alive connections is slowed down.
        var delay = TimeSpan.FromMilliseconds(300);
        await using var server = await ServerHarness.StartAsync(provider, o => { o.AnonymousBurst = 4; o.AnonymousPerMinute = 1; o.AnonymousRefusalDelay = delay; });
        // Signing in is itself anonymous and spends two of the four tokens, so the two code
        // requests below empty the bucket.
        var user = await server.SignInAsync(User);

        // Every spelling of the anonymous addresses draws on the same bucket.
        Assert.True((await PostAsync(server, "/account/vcode", CodeRequest("+8613800000021"))).Status == HttpStatusCode.OK);
        // Other letter case and a trailing slash must not open a second bucket.
        Assert.True((await PostAsync(server, "/ACCOUNT/VCode/", CodeRequest("+8613800000022"))).Status == HttpStatusCode.OK);
        // Both addresses find the bucket empty, which shows that they share it. The phones are new
        // or signed in already, so the refusal does not depend on the phone.
        foreach (var (path, request) in new[]
                 {
                     ("/account/vcode", CodeRequest("+8613800000023")),
                     ("/account/activate", JsonSerializer.Serialize(new { phone = User, token = "", messageId = 1001, deviceId = "d", code = "123456", country = "CN" })),
                 })
        {
            var waited = System.Diagnostics.Stopwatch.StartNew();
            var refused = await PostAsync(server, path, request);
            Assert.True(waited.Elapsed >= delay * 0.9, $"answered after {waited.Elapsed}"); // timers may fire a little early
            Assert.Equal(HttpStatusCode.TooManyRequests, refused.Status);
            // At one token a minute the next is at most 60 seconds away; the lower bound allows
            // for up to ten seconds spent by the test so far.
            Assert.InRange(refused.RetryAfterSeconds, 50, 60);
            Assert.Equal("application/json; charset=utf-8", refused.ContentType);
            // The message has to name the same number of seconds as the header.
            Assert.Equal(("ERROR", $"Too many requests from your network. Please try again in {refused.RetryAfterSeconds} seconds."),
                (refused.Json.GetProperty("result").GetString(), refused.Json.GetProperty("errMsg").GetString()));
        }

        // These come from the same client address whose bucket has just been emptied. The account
        // login carries a valid token and passes too.
        Assert.True((await server.FeedAsync(user, user.FirstRoseId())).IsOk);
        Assert.True((await server.RoseInfoAsync(user, user.FirstRoseId())).IsOk);
        Assert.True((await server.AccountLoginAsync(User, user.Token)).IsOk);
    }

    /// <summary>
    /// The cases are no proxy list, a list without the test client's address, that address alone,
    /// and a list of two separated by a semicolon.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("10.9.9.9", false)]
    [InlineData("127.0.0.1", true)]
    [InlineData("::1; 127.0.0.1", true)]
    public async Task X_forwarded_for_names_the_client_only_from_a_known_proxy(string? knownProxies, bool honoured)
    {
        await using var server = await ServerHarness.StartAsync(TestDatabase.Sqlite, o =>
        {
            // Nobody signs in during this test, so both tokens are there for the loop below.
            o.AnonymousBurst = 2;
            o.AnonymousPerMinute = 1;
            o.KnownProxies = knownProxies;
        });

        // The first network spends its two tokens; a request naming another network is then served
        // only if the header is believed (otherwise all three come from 127.0.0.1).
        for (var i = 0; i < 2; i++)
            Assert.Equal(HttpStatusCode.OK, (await PostAsync(server, "/account/vcode", CodeRequest($"+861380000003{i}"), "203.0.113.7")).Status);
        var third = await PostAsync(server, "/account/vcode", CodeRequest("+8613800000039"), "203.0.113.7");
        // Sent while the first network's bucket is empty; if the header is believed, this address
        // has a fresh bucket of its own and gets 200.
        var otherNetwork = await PostAsync(server, "/account/vcode", CodeRequest("+8613800000038"), "198.51.100.9");

        Assert.Equal(HttpStatusCode.TooManyRequests, third.Status);
        Assert.Equal(honoured ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, otherNetwork.Status);
    }

    /// <summary>
    /// With a queue of 0 the second request is turned away at once; with 1 it waits for the place
    /// and is served later.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public async Task Anonymous_requests_beyond_their_share_and_queue_get_503_and_game_requests_are_not_held_up(int queue)
    {
        const string Held = "+8613800000040";
        // Without this option the test could continue inside TrySetResult on the callback's own
        // thread, before that callback has reached its wait.
        var arrived = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Declared before the server and so disposed after it, because the callback running inside
        // the server still uses it.
        using var release = new ManualResetEventSlim();
        await using var server = await ServerHarness.StartAsync(TestDatabase.Sqlite, o =>
        {
            o.AnonymousConcurrency = 1;
            o.AnonymousQueue = queue;
            // The callback set earlier is kept and called first; simply replacing it would cut off
            // whatever it does with the message.
            var deliver = o.OnSmsSent;
            // The development gateway's callback holds the code request of one phone in flight.
            o.OnSmsSent = (phone, text) =>
            {
                deliver?.Invoke(phone, text);
                // Other phones pass straight through, or the sign-in below would block as well.
                if (phone != Held)
                    return;
                // Signals before blocking, so the test knows that the only place is taken.
                arrived.TrySetResult();
                // The time limit frees the server's thread even if the test never sets the event.
                // Once set, the event stays set.
                release.Wait(TimeSpan.FromSeconds(30));
            };
        });
        var user = await server.SignInAsync(User);

        try
        {
            var held = server.SendCodeAsync(Held);
            // Sending the next request any earlier could let it take the place before the held
            // one.
            await arrived.Task.WaitAsync(TimeSpan.FromSeconds(10));
            var next = PostAsync(server, "/account/vcode", CodeRequest("+8613800000041"));
            if (queue == 0)
            {
                // The refusal has to arrive while the first request is still held, so the timeout
                // is well below the callback's 30 seconds.
                var busy = await next.WaitAsync(TimeSpan.FromSeconds(10));
                Assert.Equal(HttpStatusCode.ServiceUnavailable, busy.Status);
                Assert.Equal(1, busy.RetryAfterSeconds);
                Assert.Equal("The server is busy. Please try again in a moment.", busy.Json.GetProperty("errMsg").GetString());
            }

            Assert.True((await server.FeedAsync(user, user.FirstRoseId())).IsOk);
            Assert.True((await server.RoseInfoAsync(user, user.FirstRoseId())).IsOk);
            // Proves that the game requests were answered during the hold and not after it; a
            // queued request must still be waiting too.
            Assert.False(held.IsCompleted || (queue > 0 && next.IsCompleted));

            release.Set();
            Assert.True((await held).IsOk);
            // The queued request is served once the place is free.
            if (queue > 0)
                Assert.Equal(HttpStatusCode.OK, (await next).Status);
        }
        finally
        {
            // If an assertion fails before the release above, this lets the callback go, so that
            // shutting down the server is not held up by it. Setting the event twice does no harm.
            release.Set();
        }
    }

    private static string CodeRequest(string phone) =>
        JsonSerializer.Serialize(new { phone, token = "", messageId = 1004, deviceId = "d", country = "CN", sign = "" });

    /// <summary>
    /// Sends the JSON as the form field and reads the Retry-After header. The forwarded address
    /// goes on the single message, so one client can pose as several networks.
    /// </summary>
    private static async Task<RawAnswer> PostAsync(ServerHarness server, string path, string requestJson, string? forwardedFor = null)
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new FormUrlEncodedContent([new KeyValuePair<string, string>("request", requestJson)]),
        };
        if (forwardedFor is not null)
            message.Headers.Add("X-Forwarded-For", forwardedFor);
        using var response = await server.Http.SendAsync(message);
        // The value is -1 when the header is missing or holds a date instead of seconds, which no
        // assertion here takes for a real wait.
        var retryAfter = response.Headers.RetryAfter?.Delta is { } delta ? (int)delta.TotalSeconds : -1;
        // Parsing throws if the body is not JSON, so a refusal in another format fails the test.
        // Clone detaches the element from its document.
        return new RawAnswer(response.StatusCode, response.Content.Headers.ContentType?.ToString() ?? "", retryAfter,
            JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone());
    }

    private sealed record RawAnswer(HttpStatusCode Status, string ContentType, int RetryAfterSeconds, JsonElement Json);
}
