using Microsoft.Data.Sqlite;

namespace Velloria.ServerBench.Baselines;

/// <summary>
/// One row per request in a SQLite file, written the way a plain app would: a pooled connection per request and
/// a single INSERT in its own implicit transaction, the file in write-ahead-log mode with synchronous=NORMAL (or
/// FULL, SQLite's default, which syncs the log at every commit).
/// </summary>
public sealed class HitLog
{
    private readonly string connectionString;
    private readonly string insert;

    private HitLog(string connectionString, string synchronous)
    {
        this.connectionString = connectionString;
        // synchronous is a setting of the connection, so it is set on every one taken from the pool.
        insert = $"""
            PRAGMA synchronous = {synchronous};
            INSERT INTO hits (phone, message_id, at) VALUES ($phone, $message, $at);
            """;
    }

    /// <summary>Opens (or makes) the file, sets write-ahead logging and makes the table.</summary>
    public static HitLog Create(string file, string synchronous)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = """
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS hits (
                id         INTEGER PRIMARY KEY AUTOINCREMENT,
                phone      TEXT    NOT NULL,
                message_id INTEGER NOT NULL,
                at         INTEGER NOT NULL
            );
            """;
        command.ExecuteNonQuery();
        return new HitLog(connectionString, synchronous);
    }

    /// <summary>Appends one row. SQLITE_BUSY is retried by the provider for the command's time-out.</summary>
    public async Task AddAsync(string phone, int messageId, CancellationToken cancellationToken)
    {
        await using var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = insert;
        command.Parameters.AddWithValue("$phone", phone);
        command.Parameters.AddWithValue("$message", messageId);
        command.Parameters.AddWithValue("$at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        await command.ExecuteNonQueryAsync(cancellationToken);
    }
}
