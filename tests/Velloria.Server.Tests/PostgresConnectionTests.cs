using Npgsql;
using Velloria.Server.Storage;
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>
/// How the PostgreSQL store connects: statements prepared automatically, connections back in the
/// pool without a reset, a pool of a set size; a value the connection string names wins.
/// </summary>
public sealed class PostgresConnectionTests
{
    [Theory]
    [InlineData("Host=db", 30, 128, 2, true)]
    [InlineData("Host=db;Maximum Pool Size=7", 7, 128, 2, true)]
    [InlineData("Host=db;maxpoolsize=7", 7, 128, 2, true)]
    [InlineData("Host=db;Max Auto Prepare=0;Auto Prepare Min Usages=5", 30, 0, 5, true)]
    [InlineData("Host=db;NoResetOnClose=false", 30, 128, 2, false)]
    [InlineData("Host=db;No Reset On Close=False;MaxAutoPrepare=10;AutoPrepareMinUsages=1;Maximum Pool Size=100", 100, 10, 1, false)]
    public void The_connection_string_keeps_its_own_values_and_gets_the_defaults_it_leaves_out(
        string connectionString, int pool, int maxAutoPrepare, int minUsages, bool noReset)
    {
        var built = new NpgsqlConnectionStringBuilder(PostgresConnectionString.WithDefaults(connectionString, maxPoolSize: 30));
        Assert.Equal((pool, maxAutoPrepare, minUsages, noReset, "db"),
            (built.MaxPoolSize, built.MaxAutoPrepare, built.AutoPrepareMinUsages, built.NoResetOnClose, built.Host));
    }

    [Theory, OnPostgres]
    public async Task A_connection_goes_back_to_the_pool_unreset_with_its_repeated_statement_prepared(string provider)
    {
        await using var database = await TestDatabase.CreateAsync(provider);
        // A pool of one: every open gets the same backend.
        await using var source = NpgsqlDataSource.Create(PostgresConnectionString.WithDefaults(database.ConnectionString, maxPoolSize: 1));
        for (var i = 0; i < 3; i++)
        {
            await using var connection = await source.OpenConnectionAsync();
            await using var command = new NpgsqlCommand("SELECT @n::int + 1 AS repeated", connection) { Parameters = { new("n", i) } };
            Assert.Equal(i + 1, await command.ExecuteScalarAsync());
            if (i == 0)
            {
                // Session state that a reset (DISCARD ALL) would clear; the store itself sets none.
                await using var set = new NpgsqlCommand("SET velloria.marker = 'kept'", connection);
                await set.ExecuteNonQueryAsync();
            }
        }

        await using var last = await source.OpenConnectionAsync();
        await using var state = new NpgsqlCommand("""
            SELECT (SELECT count(*) FROM pg_prepared_statements WHERE statement LIKE '%AS repeated') || ' ' || current_setting('velloria.marker', true)
            """, last);
        Assert.Equal("1 kept", await state.ExecuteScalarAsync());
    }

    [Theory, OnPostgres]
    public async Task Concurrent_requests_share_a_pool_of_the_set_size(string provider)
    {
        var application = "velloria-pool-" + Guid.NewGuid().ToString("N")[..12];
        await using var server = await ServerHarness.StartAsync(provider, o =>
        {
            // The test database names a pool size of its own, which would win over the setting.
            var named = new NpgsqlConnectionStringBuilder(o.ConnectionString) { ApplicationName = application };
            named.Remove("Maximum Pool Size");
            o.ConnectionString = named.ConnectionString;
            o.DatabasePoolSize = 3;
        });
        var users = new List<SignedIn>();
        for (var i = 0; i < 4; i++)
            users.Add(await server.SignInAsync($"+86138000009{i:D2}"));

        // Twelve requests at once for three connections: they wait for one rather than fail.
        var answers = await Task.WhenAll(users.SelectMany(u => new[]
        {
            server.RoseInfoAsync(u, u.FirstRoseId()), server.FeedAsync(u, u.FirstRoseId()), server.RoseInfoAsync(u, u.FirstRoseId()),
        }));
        Assert.All(answers, a => Assert.True(a.IsOk, a.Body));

        var backends = await server.Database.ScalarAsync("SELECT count(*) FROM pg_stat_activity WHERE application_name = @app", ("@app", application));
        Assert.InRange(backends, 1, 3);
    }
}
