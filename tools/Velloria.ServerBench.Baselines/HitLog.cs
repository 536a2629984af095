using Microsoft.Data.Sqlite;

namespace Velloria.ServerBench.Baselines;

/// <summary>
/// One row per request in a SQLite file, written the way a plain app would: a pooled connection per request and
/// a single INSERT in its own implicit transaction, the file in write-ahead-log mode with synchronous=NORMAL.
/// </summary>
public sealed class HitLog
{
    private readonly string connectionString;

    private HitLog(string connectionString) => this.connectionString = connectionString;

    /// <summary>Opens (or makes) the file, sets write-ahead logging and makes the table.</summary>
    public static HitLog Create(string file)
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
        return new HitLog(connectionString);
    }

    /// <summary>Appends one row. SQLITE_BUSY is retried by the provider for the command's time-out.</summary>
    public async Task AddAsync(string phone, int messageId, CancellationToken cancellationToken)
    {
        await using var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        // synchronous is a setting of the connection, so it is set on every one taken from the pool.
        command.CommandText = """
            PRAGMA synchronous = NORMAL;
            INSERT INTO hits (phone, message_id, at) VALUES ($phone, $message, $at);
            """;
        command.Parameters.AddWithValue("$phone", phone);
        command.Parameters.AddWithValue("$message", messageId);
        command.Parameters.AddWithValue("$at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        await command.ExecuteNonQueryAsync(cancellationToken);
    }
}
