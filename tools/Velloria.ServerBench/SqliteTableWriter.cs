/*
 * Inserts rows through one statement that is prepared once and run again with new values for each
 * row. The transaction belongs to the caller: disposing the writer frees the command but commits
 * nothing.
 */
using Microsoft.Data.Sqlite;

namespace Velloria.ServerBench;

/// <summary>Rows through one prepared INSERT inside the caller's transaction.</summary>
public sealed class SqliteTableWriter : TableWriter
{
    private readonly SqliteCommand command;

    public SqliteTableWriter(SqliteConnection connection, SqliteTransaction transaction, string table, IReadOnlyList<string> columns)
    {
        command = connection.CreateCommand();
        command.Transaction = transaction;
        // Columns id and phone give "(id, phone) VALUES ($p0, $p1)"; the names go into the SQL as
        // they are, only values are bound.
        command.CommandText = $"INSERT INTO {table} ({string.Join(", ", columns)}) VALUES ({string.Join(", ", columns.Select((_, i) => "$p" + i))})";
        for (var i = 0; i < columns.Count; i++)
            command.Parameters.Add(new SqliteParameter("$p" + i, null));
        command.Prepare();
    }

    public override async Task AddAsync(params object?[] values)
    {
        // Parameters are filled by position and keep their values between calls, so each row must
        // supply every column. NULL has to be bound as DBNull.
        for (var i = 0; i < values.Length; i++)
            command.Parameters[i].Value = values[i] ?? DBNull.Value;
        await command.ExecuteNonQueryAsync();
    }

    public override ValueTask DisposeAsync() => command.DisposeAsync();
}
