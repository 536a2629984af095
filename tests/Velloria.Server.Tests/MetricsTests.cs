/*
 * Starts servers with and without the metrics setting, sends them requests and reads the
 * Prometheus text they expose. Counts reach a scrape with a delay, so the tests first poll through
 * a shared helper until the awaited values show, and only then check the rest on that same scrape.
 * The expected numbers are exact, so each follows from the requests sent before it; adding a
 * request to a test means revising them. The last two tests need no server: they check how the
 * setting is parsed.
 */
using System.Net;
using Velloria.Server.Hosting;
using Velloria.Server.Metrics;
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>
/// The Prometheus metrics of a real server: absent unless asked for; with them, every request counted
/// under its message (not its phone), refusals under a fixed reason, text messages, live sessions,
/// the pools of both stores and the ledger's seam; and an address of their own when given one.
/// </summary>
public sealed class MetricsTests
{
    [Fact]
    public async Task Without_the_setting_there_is_no_scrape_endpoint()
    {
        await using var server = await ServerHarness.StartAsync(TestDatabase.Sqlite);
        Assert.Null(server.Server.MetricsAddress);
        using var answer = await server.Http.GetAsync("/metrics");
        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
        // The meter is not even registered as a service, so without the setting there is nothing
        // that could count.
        Assert.Null(Microsoft.Extensions.DependencyInjection.ServiceProviderServiceExtensions.GetService<ServerMeter>(server.Server.Services));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Requests_are_counted_under_their_message_and_refusals_under_their_reason(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider, o =>
        {
            o.Metrics = "/metrics";
            // Gauges are sampled at this interval; a short one lets them catch up well within the
            // time the polling allows.
            o.MetricsSampleInterval = TimeSpan.FromMilliseconds(100);
        });
        Assert.Equal(new Uri(server.Server.BaseAddress, "/metrics"), server.Server.MetricsAddress);
        var user = await server.SignInAsync("+8613800000051");
        var rose = user.FirstRoseId();
        Assert.True((await server.FeedAsync(user, rose)).IsOk);
        Assert.False((await server.FeedAsync(user, rose)).IsOk); // fed today: a rule's refusal
        Assert.True((await server.FeedHistoryAsync(user, rose)).IsOk);
        // The forged token is refused as a sign-in matter, though the phone is a real one, and it
        // must not add to the live sessions awaited below.
        Assert.False((await server.GameAsync(user.GameServerUrl, new { phone = user.Phone, token = "forged", messageId = 1007, deviceId = "device-1", flowerId = rose })).IsOk);
        Assert.False((await server.GameAsync(user.GameServerUrl, new { phone = user.Phone, token = user.Token, messageId = 999_999, deviceId = "device-1" })).IsOk);
        // StringContent is sent as text/plain, so this is refused by its media type before any
        // message could be read from it.
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, (await server.SendAsync("/game", new StringContent("{}"))).Status);
        Assert.False((await server.PostFormAsync("/game", $$"""{"phone":"{{user.Phone}}","token":"{{user.Token}}","messageId":1002,"deviceId":"device-1","flowerId":{{rose}},"note":"a\u0007b"}""")).IsOk);

        // The second refused feeding is the last request sent, so a scrape that shows it is not
        // one kept from before. Sessions and ledger entries are awaited too, because they follow
        // the requests at their own pace.
        var scrape = await ScrapeUntilAsync(server.Http, server.Server.MetricsAddress!, s => s.Value("velloria_sessions_active") == 1
            && s.Value("velloria_request_duration_seconds_count", ("message", "feedRoseRequest"), ("result", "refused")) == 2
            && s.Value("velloria_ledger_entries") == 2);
        const string count = "velloria_request_duration_seconds_count";
        Assert.Equal(1, scrape.Value(count, ("message", "send_vcode"), ("result", "ok")));
        Assert.Equal(1, scrape.Value(count, ("message", "active_account"), ("result", "ok")));
        Assert.Equal(1, scrape.Value(count, ("message", "account_login"), ("result", "ok")));
        Assert.Equal(1, scrape.Value(count, ("message", "loginRequest"), ("result", "ok")));
        Assert.Equal(1, scrape.Value(count, ("message", "feedRoseRequest"), ("result", "ok")));
        Assert.Equal(1, scrape.Value(count, ("message", "getDiaryListRequest"), ("result", "ok")));
        Assert.True(scrape.Value("velloria_request_duration_seconds_sum", ("message", "feedRoseRequest"), ("result", "ok")) > 0);
        // Histogram buckets are cumulative, so +Inf holds every request however long it took, and
        // 1 is certain here where a finer bucket would depend on timing.
        Assert.Equal(1, scrape.Value("velloria_request_duration_seconds_bucket", ("message", "feedRoseRequest"), ("result", "ok"), ("le", "+Inf")));

        const string refusals = "velloria_refusals_total";
        Assert.Equal(1, scrape.Value(refusals, ("message", "feedRoseRequest"), ("reason", RefusalReason.Rule)));
        Assert.Equal(1, scrape.Value(refusals, ("message", "feedRoseRequest"), ("reason", RefusalReason.UnstorableText)));
        Assert.Equal(1, scrape.Value(refusals, ("message", "getRoseInfoRequest"), ("reason", RefusalReason.SignInAgain)));
        // An unknown message id and a body that is no form share the message label "unknown"; only
        // the reason tells them apart. The number sent never becomes a label.
        Assert.Equal(1, scrape.Value(refusals, ("message", "unknown"), ("reason", RefusalReason.UnknownMessage)));
        Assert.Equal(1, scrape.Value(refusals, ("message", "unknown"), ("reason", RefusalReason.NotAForm)));
        Assert.Equal(1, scrape.Value("velloria_text_messages_total", ("result", "sent")));
        Assert.Equal(2, scrape.Value("velloria_ledger_entries")); // the starter rose and its feeding, signed a moment after

        // Labels are names of this server's own, never what a request carried.
        Assert.DoesNotContain("8613800000051", scrape.Text);
        Assert.DoesNotContain("fed today", scrape.Text);
        Assert.DoesNotContain(scrape.Samples, s => s.Labels.Values.Any(v => v.Contains("999999")));
        // Checks the reasons of all refusals, not just the expected ones, against the constants,
        // so free text used as a reason would fail here.
        var reasons = scrape.Samples.Where(s => s.Name == refusals).Select(s => s.Labels["reason"]);
        Assert.All(reasons, r => Assert.Contains(r, ReasonNames));

        if (provider == TestDatabase.Sqlite)
        {
            Assert.True(scrape.Value("velloria_sqlite_readers") > 0);
            // How many readers are in use at the moment of the sample is not predictable, so only
            // the presence of the gauge is checked.
            Assert.NotNull(scrape.Value("velloria_sqlite_readers_in_use"));
            Assert.Equal(0, scrape.Value("velloria_sqlite_writes_waiting"));
        }
        else
        {
            // Npgsql's own meter: the server's pool under its short name, not its connection string. (The
            // meter is the process's: the test's own connections show under theirs, and other servers of
            // tests running beside this one report under the same short name, so only its presence is sure.)
            Assert.True(scrape.Value("db_client_connection_max", ("db_client_connection_pool_name", "velloria")) >= 1);
            Assert.NotNull(scrape.Value("db_client_connection_count", ("db_client_connection_pool_name", "velloria"), ("db_client_connection_state", "idle")));
            // On PostgreSQL the SQLite gauges are absent, not zero.
            Assert.Null(scrape.Value("velloria_sqlite_readers"));
        }
    }

    [Fact]
    public async Task A_scrape_address_of_its_own_answers_only_the_scrape()
    {
        // Port 0 lets the system choose a free port, so the address to scrape must be taken from
        // MetricsAddress, which names the port really bound.
        await using var server = await ServerHarness.StartAsync(TestDatabase.Sqlite, o => o.Metrics = "http://127.0.0.1:0/metrics");
        var metrics = server.Server.MetricsAddress!;
        Assert.NotEqual(server.Server.BaseAddress.Port, metrics.Port);
        Assert.True((await server.SendCodeAsync("+8613800000052")).IsOk);

        var scrape = await ScrapeUntilAsync(server.Http, metrics, s => s.Value("velloria_request_duration_seconds_count", ("message", "send_vcode")) == 1);
        Assert.Equal("velloria-server", scrape.Samples.First(s => s.Name == "target_info").Labels["service_name"]);
        // With an address of its own the scrape is gone from the game's address, and the game in
        // turn is not served at the scrape's.
        using var atServer = await server.Http.GetAsync("/metrics");
        Assert.Equal(HttpStatusCode.NotFound, atServer.StatusCode);
        using var gameAtMetrics = await server.Http.PostAsync(new Uri(metrics, "/game"), new FormUrlEncodedContent([]));
        Assert.Equal(HttpStatusCode.NotFound, gameAtMetrics.StatusCode);
        // The health checks answer everywhere: probes may come to either address.
        Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync(new Uri(metrics, "/healthz"))).StatusCode);
    }

    [Fact]
    public async Task Two_servers_of_one_process_count_their_own_requests()
    {
        // .NET meters are visible to the whole process, so a server that collected by meter name
        // alone would count its neighbour's requests too: both would show 3 text messages, and
        // neither awaited value, 2 or 1, would come.
        await using var first = await ServerHarness.StartAsync(TestDatabase.Sqlite, o => o.Metrics = "/metrics");
        await using var second = await ServerHarness.StartAsync(TestDatabase.Sqlite, o => o.Metrics = "/metrics");
        Assert.True((await first.SendCodeAsync("+8613800000053")).IsOk);
        Assert.True((await first.SendCodeAsync("+8613800000054")).IsOk);
        Assert.True((await second.SendCodeAsync("+8613800000055")).IsOk);

        var one = await ScrapeUntilAsync(first.Http, first.Server.MetricsAddress!, s => s.Value("velloria_text_messages_total", ("result", "sent")) == 2);
        var two = await ScrapeUntilAsync(second.Http, second.Server.MetricsAddress!, s => s.Value("velloria_text_messages_total", ("result", "sent")) == 1);
        Assert.Equal(2, one.Value("velloria_request_duration_seconds_count", ("message", "send_vcode")));
        Assert.Equal(1, two.Value("velloria_request_duration_seconds_count", ("message", "send_vcode")));
    }

    /// <summary>
    /// "on" stands for /metrics, a trailing slash is dropped, and a URL without a path gets
    /// /metrics. The own URL is null when only a path is given, which means the scrape shares the
    /// server's address.
    /// </summary>
    [Theory]
    [InlineData("/metrics", "/metrics", null)]
    [InlineData("on", "/metrics", null)]
    [InlineData("/ops/metrics/", "/ops/metrics", null)]
    [InlineData("http://127.0.0.1:9464/metrics", "/metrics", "http://127.0.0.1:9464")]
    [InlineData("http://0.0.0.0:9464", "/metrics", "http://0.0.0.0:9464")]
    public void The_setting_names_a_path_or_an_address_of_its_own(string setting, string path, string? ownUrl)
    {
        var parsed = MetricsSettings.Parse(setting, out var error);
        Assert.Null(error);
        Assert.Equal((path, ownUrl), (parsed!.Path, parsed.OwnUrl));
    }

    /// <summary>
    /// Refused are a path without its leading slash, one with two, an https address and a path with
    /// a query.
    /// </summary>
    [Theory]
    [InlineData("metrics")]
    [InlineData("//metrics")]
    [InlineData("https://127.0.0.1:9464/metrics")]
    [InlineData("/metrics?x=1")]
    public void A_setting_that_names_neither_is_refused(string setting)
    {
        Assert.Null(MetricsSettings.Parse(setting, out var error));
        Assert.StartsWith("--metrics is", error);
        // The command line must pass on the parser's own message, so the user reads the same
        // explanation.
        Assert.Equal(error, ServerCommandLine.Parse(["--metrics", setting], _ => null).Error);
    }

    /// <summary>
    /// Read by reflection from the public constants, so a reason added to RefusalReason is accepted
    /// here without a change.
    /// </summary>
    private static readonly string[] ReasonNames = typeof(RefusalReason).GetFields()
        .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToArray();

    // The exporter keeps a scrape for a moment, and the sessions gauge is a sample: ask until it shows what is awaited.
    private static async Task<Scrape> ScrapeUntilAsync(HttpClient http, Uri address, Func<Scrape, bool> shows)
    {
        Scrape scrape;
        var tries = 0;
        // The first scrape is made at once and later ones 100 ms apart, 50 at most, so a value
        // that never comes costs about 4.9 seconds of waiting.
        do
        {
            if (tries++ > 0)
                await Task.Delay(100);
            using var answer = await http.GetAsync(address);
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            scrape = Scrape.Parse(await answer.Content.ReadAsStringAsync());
        }
        while (!shows(scrape) && tries < 50);
        // The loop also ends when the tries run out, so the condition is checked again; on failure
        // the message is the whole last scrape.
        Assert.True(shows(scrape), scrape.Text);
        return scrape;
    }
}
