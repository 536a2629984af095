using System.Data.Common;
using Velloria.Server.Storage;
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>The statements a SQLite connection of the store keeps: reused by text, never handed out twice at once, never stale.</summary>
public sealed class PreparedCommandsTests
{
    private const string Text = "SELECT who FROM notes WHERE id >= @from ORDER BY id";

    [Fact]
    public async Task A_command_given_back_with_its_reader_open_is_reused_and_sees_later_commits()
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Sqlite);
        await database.ExecuteAsync("CREATE TABLE notes (id INTEGER PRIMARY KEY, who TEXT NOT NULL); INSERT INTO notes (who) VALUES ('first'), ('second');");
        using var link = SqliteLink.Open(database.ConnectionString + ";Pooling=False", 10_000, "PRAGMA journal_mode = WAL;");
        await using var connection = new LeasedConnection(link, giveBack: null);

        DbCommand first, meanwhile;
        await using (first = Sql.Command(connection, null, Text, ("@from", 1)))
        {
            // Only the first row is read, and the reader is left to the command: an open statement
            // would hold the connection's snapshot of the database.
            var reader = await first.ExecuteReaderAsync();
            Assert.True(await reader.ReadAsync());
            await using (meanwhile = Sql.Command(connection, null, Text, ("@from", 2)))
            {
                Assert.NotSame(first, meanwhile);
                Assert.Equal("second", await meanwhile.ExecuteScalarAsync());
            }
        }
        await database.ExecuteAsync("UPDATE notes SET who = 'changed' WHERE id = 2");

        await using var again = Sql.Command(connection, null, Text, ("@from", 2));
        Assert.True(ReferenceEquals(again, first) || ReferenceEquals(again, meanwhile), "The statement was prepared anew.");
        Assert.Equal("changed", await again.ExecuteScalarAsync());
    }
}
