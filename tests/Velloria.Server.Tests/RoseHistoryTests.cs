/*
 * Checks the record of how a rose came to be by running the operator command against the test
 * database and comparing what it prints. The first test takes a rose made by an ordinary sign-in,
 * the second feeds the command wrong arguments and an unknown id. The third inserts a rose under
 * the first schema version, lets a server start update the database, and expects the same kind of
 * record for it.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using Velloria.Server.Operator;
using Velloria.Server.Storage;
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>Every rose's creation is recorded with it, and the operator command prints the record.</summary>
public sealed class RoseHistoryTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task A_new_accounts_starter_rose_is_recorded_and_printed(string provider)
    {
        await using var server = await ServerHarness.StartAsync(provider);
        var signedIn = await server.SignInAsync("+8613800000051");
        var roseId = signedIn.Account.GetProperty("roseList")[0].GetProperty("id").GetInt32();

        var run = await OperatorRun.RunAsync(server.Database, "rose", "history", roseId.ToString());

        Assert.True(run.ExitCode == OperatorExit.Ok, run.ToString());
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The test database is new, so the first account is VL00000001. The output must be this
        // summary and one event, which the count of two lines below confirms.
        Assert.Equal($"Rose {roseId}: rose, owner VL00000001, no parents, streak 1, fused 0 times", lines[0]);
        Assert.Equal("2026-12-01T08:00:00Z  starter        created for VL00000001 (Gardener 0051)", lines[1]);
        Assert.Equal(2, lines.Length);
    }

    [Theory]
    [InlineData(new[] { "rose", "history", "999" }, OperatorExit.Failed, "There is no rose 999.")]
    [InlineData(new[] { "rose", "history", "0" }, OperatorExit.Usage, "Name one rose by its id")]
    [InlineData(new[] { "rose", "history" }, OperatorExit.Usage, "Name one rose by its id")]
    [InlineData(new[] { "rose", "history", "1", "2" }, OperatorExit.Usage, "Name one rose by its id")]
    [InlineData(new[] { "rose", "history", "1", "--no-such-option", "x" }, OperatorExit.Usage, "Unknown option --no-such-option.")]
    [InlineData(new[] { "rose", "grow" }, OperatorExit.Usage, "Unknown command \"rose grow\".")]
    public async Task Wrong_command_lines_and_unknown_roses_are_refused(string[] args, int exit, string message)
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Sqlite);

        var run = await OperatorRun.RunAsync(database, args);

        // A refusal writes to the error output only. An id that is well formed but unknown gives
        // Failed, while a missing, extra or zero id gives Usage.
        Assert.True(run.ExitCode == exit && run.Error.Contains(message, StringComparison.Ordinal) && run.Output.Length == 0, run.ToString());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Roses_made_before_the_history_existed_are_recorded_as_starter_roses_when_the_schema_is_updated(string provider)
    {
        await using var database = await TestDatabase.CreateAsync(provider);
        await using (DbConnection connection = provider == TestDatabase.Sqlite ? new SqliteConnection(database.ConnectionString) : new NpgsqlConnection(database.ConnectionString))
        {
            await connection.OpenAsync();
            await using var transaction = await connection.BeginTransactionAsync();
            // Only version 1 is applied, so the rose below is stored before there is a history to
            // record it in.
            await new MigrationRunner(MigrationCatalogue.For(provider).Where(m => m.Version == 1).ToList(), () => 0).ApplyAsync(connection, transaction, default);
            await using var command = connection.CreateCommand();
            command.Transaction = transaction;
            var genes = string.Join(", ", RoseGeneColumns.Names);
            // The gene columns and their values are both built from RoseGeneColumns.Names, so the
            // two lists stay equal in length. The rose's created_at, 1764576000000 ms, is
            // 2025-12-01T08:00:00Z, the time the history must print later.
            command.CommandText = $"""
                INSERT INTO accounts (phone, name, country, water_num, created_at) VALUES ('+8613800000052', 'Gardener 0052', 'CN', 30, 1000);
                INSERT INTO roses (owner_id, status, {genes}, feeding_continues, mating_cd, created_at)
                VALUES (1, 2, {string.Join(", ", RoseGeneColumns.Names.Select(_ => "1"))}, 1, 86400000, 1764576000000);
                """;
            await command.ExecuteNonQueryAsync();
            // The server and the operator command use connections of their own and see these rows
            // only once they are committed.
            await transaction.CommitAsync();
        }

        // Starting the server is what updates the schema; the server itself gets no request here.
        await using (await ServerHarness.StartAsync(database))
        {
            var run = await OperatorRun.RunAsync(database, "rose", "history", "1");
            // The record carries the rose's own creation time, not the time of the update.
            Assert.True(run.Output.Contains("2025-12-01T08:00:00Z  starter        created for VL00000001 (Gardener 0052)", StringComparison.Ordinal), run.ToString());
            // The insert above names no mating_count, so the update has to leave the old rose with
            // zero.
            Assert.Equal(0, await database.ScalarAsync("SELECT mating_count FROM roses WHERE id = 1"));
        }
    }
}
