using System.Diagnostics;
using System.Net;
using System.Text.Json;
using Microsoft.Extensions.Logging.Abstractions;
using Velloria.Server.Hosting;
using Velloria.Server.Storage;
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>
/// /healthz and /readyz of a real server: up and ready on a sound database; not ready, with the
/// reason, when the database is gone, locked, unreachable or misses a migration; and outside the
/// traffic budgets of the app's requests.
/// </summary>
public sealed class HealthTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task A_sound_server_is_up_and_ready(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);

        foreach (var (path, body) in new[] { ("/healthz", """{"status":"up"}"""), ("/readyz", """{"status":"ready"}""") })
        {
            using var answer = await server.Http.GetAsync(path);
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            Assert.Equal(body, await answer.Content.ReadAsStringAsync());
            Assert.Equal("application/json; charset=utf-8", answer.Content.Headers.ContentType?.ToString());
            Assert.Equal("nosniff", answer.Headers.GetValues("X-Content-Type-Options").Single());
            Assert.Equal("no-store", answer.Headers.CacheControl?.ToString());
        }
        using var head = await server.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, "/readyz"));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_migration_missing_makes_the_server_not_ready_and_names_it(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var last = MigrationCatalogue.Versions[^1];
        await server.Database.ExecuteAsync($"DELETE FROM schema_version WHERE version = {last}");

        var (status, reason) = await ReadyAsync(server);
        Assert.Equal((HttpStatusCode.ServiceUnavailable, $"Schema version {last} is not applied."), (status, reason));

        // The health of the process is another matter: it is up.
        using var health = await server.Http.GetAsync("/healthz");
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
    }

    [Fact]
    public async Task A_removed_database_file_makes_the_server_not_ready()
    {
        await using var server = await ServerHarness.StartAsync(TestDatabase.Sqlite);
        Assert.Equal(HttpStatusCode.OK, (await ReadyAsync(server)).Status);

        // The store's open connections would go on reading the deleted file.
        File.Delete(server.Database.SqliteFile!);

        Assert.Equal((HttpStatusCode.ServiceUnavailable, ReadinessProbe.FileGone), await ReadyAsync(server));
        Assert.Contains(server.Log.Entries, e => e.Contains("Not ready: " + ReadinessProbe.FileGone));
    }

    [Fact]
    public async Task A_database_locked_by_another_process_makes_the_server_not_ready_within_the_time_out()
    {
        await using var server = await ServerHarness.StartAsync(TestDatabase.Sqlite, o => o.ReadinessTimeout = TimeSpan.FromMilliseconds(300));
        // Another process takes every lock of the write-ahead log's shared memory, as a writer stuck
        // in recovery would: no read can begin.
        using var locker = LockShm(server.Database.SqliteFile! + "-shm");
        try
        {
            var clock = Stopwatch.StartNew();
            var (status, reason) = await ReadyAsync(server);
            Assert.Equal((HttpStatusCode.ServiceUnavailable, "The database did not answer within 0.3 s."), (status, reason));
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"The answer took {clock.Elapsed}.");
            // A second check while the first read still waits shares it rather than starting another.
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await ReadyAsync(server)).Status);
        }
        finally
        {
            locker.Kill();
            await locker.WaitForExitAsync();
        }
        await WaitReadyAsync(server);
    }

    [Theory, OnPostgres]
    public async Task A_database_that_cannot_be_reached_is_not_ready(string provider)
    {
        Assert.Equal(TestDatabase.Postgres, provider);
        // Nothing listens on port 1: the same answer as a stopped PostgreSQL, without stopping one.
        var wrong = new Npgsql.NpgsqlConnectionStringBuilder(TestDatabase.PostgresConnectionString) { Port = 1, Timeout = 2 }.ConnectionString;
        var database = new DatabaseSettings(DatabaseProvider.Postgres, wrong);
        await using var store = new PostgresVelloriaStore(wrong, 2, () => 0, NullLogger<PostgresVelloriaStore>.Instance, new Accounts.PhoneIdentity("+86").Normalize);
        var probe = new ReadinessProbe(store, database, TimeSpan.FromSeconds(5), NullLogger<ReadinessProbe>.Instance);

        Assert.Equal(Readiness.No(ReadinessProbe.NoAnswer), await probe.CheckAsync(CancellationToken.None));
    }

    [Fact]
    public async Task Health_checks_spend_no_traffic_budget_of_the_app()
    {
        await using var server = await ServerHarness.StartAsync(TestDatabase.Sqlite, o => { o.AnonymousBurst = 1; o.AnonymousPerMinute = 1; });
        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync("/healthz")).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync("/readyz")).StatusCode);
        }
        // The one anonymous request the address may send in its burst is still there.
        Assert.True((await server.SendCodeAsync("+8613800000001")).IsOk);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await server.SendCodeAsync("+8613800000002")).Status);
    }

    private static async Task<(HttpStatusCode Status, string? Reason)> ReadyAsync(ServerHarness server)
    {
        using var answer = await server.Http.GetAsync("/readyz");
        var body = JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement;
        return (answer.StatusCode, body.TryGetProperty("reason", out var reason) ? reason.GetString() : null);
    }

    private static async Task WaitReadyAsync(ServerHarness server)
    {
        for (var tries = 0; (await ReadyAsync(server)).Status != HttpStatusCode.OK; tries++)
        {
            Assert.True(tries < 200, "The server did not become ready again.");
            await Task.Delay(50);
        }
    }

    // A python3 process holding POSIX write locks on the lock bytes of the -shm file (120-127: the
    // writer's, the checkpointer's, recovery's and the five read marks). POSIX locks of this process
    // would not stop its own connections, so the lock must be another process's.
    private static Process LockShm(string shm)
    {
        var start = new ProcessStartInfo("python3") { RedirectStandardOutput = true };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add("import fcntl, os, sys, time\n" +
            "fd = os.open(sys.argv[1], os.O_RDWR)\n" +
            "fcntl.lockf(fd, fcntl.LOCK_EX, 8, 120, 0)\n" +
            "print('locked', flush=True)\n" +
            "time.sleep(120)\n");
        start.ArgumentList.Add(shm);
        var process = Process.Start(start) ?? throw new InvalidOperationException("python3 did not start.");
        Assert.Equal("locked", process.StandardOutput.ReadLine());
        return process;
    }
}
