/*
 * Starts four server instances at once on one database, then checks that schema_version holds one
 * row for each entry in the provider's migration catalogue. A sign-in spread over three instances
 * shows that codes, accounts and tokens reach the others through the database. A later start on
 * the same database must add no migration row and keep the account.
 */
using Velloria.Server.Storage;
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>The schema is brought up to date once, also when several instances start on one database together.</summary>
public sealed class MigrationTests
{
    private const int Instances = 4;

    [Theory, OnSqlite, OnPostgres]
    public async Task Instances_starting_together_apply_each_migration_once_and_share_the_data(string provider)
    {
        await using var database = await TestDatabase.CreateAsync(provider);
        var clock = new FakeClock();
        var servers = await Task.WhenAll(Enumerable.Range(0, Instances).Select(_ => ServerHarness.StartAsync(database, clock: clock)));
        try
        {
            var versions = MigrationCatalogue.For(provider).Count;
            Assert.Equal(versions, await database.ScalarAsync("SELECT COUNT(*) FROM schema_version"));
            // The total alone could hide one version recorded twice and another missing; with
            // equal distinct and total counts, neither can happen.
            Assert.Equal(versions, await database.ScalarAsync("SELECT COUNT(DISTINCT version) FROM schema_version"));

            // One instance sends the code, another takes it, a third serves the game.
            const string phone = "+8613800000006";
            Assert.True((await servers[0].SendCodeAsync(phone)).IsOk);
            // The code is read from servers[0], the instance that sent it, and handed to another.
            var activation = await servers[1].ActivateAsync(phone, servers[0].LastCodeFor(phone));
            Assert.True(activation.IsOk, activation.ToString());
            Assert.True((await servers[2].GameLoginAsync(phone, activation.Text("token"))).IsOk);
        }
        finally
        {
            foreach (var server in servers)
                await server.DisposeAsync();
        }

        var appliedAt = await database.ScalarAsync("SELECT MAX(applied_at) FROM schema_version");
        // Time moves on first, so that a migration recorded again by the next start could show as
        // a later MAX(applied_at).
        clock.Advance(TimeSpan.FromHours(1));
        await using (await ServerHarness.StartAsync(database, clock: clock))
        {
            Assert.Equal(appliedAt, await database.ScalarAsync("SELECT MAX(applied_at) FROM schema_version"));
            Assert.Equal(1, await database.ScalarAsync("SELECT COUNT(*) FROM accounts"));
        }
    }
}
