/*
 * Prepares and checks the data of a feeding benchmark directly in the server's SQLite file.
 * PlantAsync reads the gene column names from the roses table, then inserts an account, wallet,
 * rose and session per index in one transaction and returns the matching request bodies in the
 * same order. CountFeedingsAsync counts the stored feedings, so a caller compares a count from
 * before the load with one from after. The tables must already exist when either is called.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Velloria.FeedBench;

/// <summary>
/// Accounts made straight in the database, each with one rose due for feeding and a session, and
/// the form bodies of one feedRoseRequest per rose. Every request feeds a rose of its own, so each
/// one that the server answers OK is a write that commits.
/// </summary>
internal static class FeedGarden
{
    /// <summary>
    /// Goes into both the session row and the request body, so the two agree; it is spliced into
    /// SQL text, so it must hold no quote.
    /// </summary>
    public const string DeviceId = "bench";
    private const int GeneColumnCount = 26;

    public static async Task<IReadOnlyList<string>> PlantAsync(string databaseFile, int accounts)
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // Without pooling, disposing the connection really closes the file instead of keeping its
        // handle open.
        await using var connection = new SqliteConnection($"Data Source={databaseFile};Pooling=False");
        await connection.OpenAsync();
        await using (var pragma = connection.CreateCommand())
        {
            // Waits up to 10 s for a lock held by another connection, such as the running
            // server's, before failing.
            pragma.CommandText = "PRAGMA busy_timeout = 10000;";
            await pragma.ExecuteNonQueryAsync();
        }
        // Read before the transaction begins, because this query's command carries no transaction.
        var geneColumns = await GeneColumnsAsync(connection);
        // Not deferred, so the write lock is taken here rather than at the first insert; one
        // commit then covers all the rows.
        await using var transaction = connection.BeginTransaction(deferred: false);
        var bodies = new List<string>(accounts);
        await using var account = Command(connection, transaction,
            "INSERT INTO accounts (phone, name, country, water_num, login_count, created_at) VALUES (@phone, @name, 'CN', 1000, 1, @now) RETURNING id");
        await using var wallet = Command(connection, transaction, "INSERT INTO wallets (account_id, address, balance) VALUES (@id, @address, 10000)");
        // Column names can't be parameters, so they are spliced in, with a literal 1 for each.
        await using var rose = Command(connection, transaction, $"""
            INSERT INTO roses (owner_id, status, {string.Join(", ", geneColumns)}, feeding_continues, mating_cd, created_at)
            VALUES (@id, 2, {string.Join(", ", geneColumns.Select(_ => "1"))}, 1, 0, @now) RETURNING id
            """);
        await using var session = Command(connection, transaction, $"""
            INSERT INTO sessions (account_id, device_id, token_hash, issued_at, expires_at) VALUES (@id, '{DeviceId}', @hash, @now, @expires)
            """);
        for (var i = 0; i < accounts; i++)
        {
            // The offset keeps the number at nine digits: index 5 gives +8613100000005.
            var phone = "+8613" + (100_000_000 + i).ToString(CultureInfo.InvariantCulture);
            var token = "bench-token-" + i.ToString(CultureInfo.InvariantCulture);
            Bind(account, ("@phone", phone), ("@name", "Bench " + i), ("@now", now));
            var id = (long)(await account.ExecuteScalarAsync())!;
            Bind(wallet, ("@id", id), ("@address", "bench-wallet-" + id));
            await wallet.ExecuteNonQueryAsync();
            Bind(rose, ("@id", id), ("@now", now));
            var roseId = (long)(await rose.ExecuteScalarAsync())!;
            // The row holds only the lowercase hex SHA-256 of the token, while the body carries
            // the token itself. Expiry is 2,592,000,000 ms (30 days) ahead, too large for an int,
            // hence the long literal.
            Bind(session, ("@id", id), ("@hash", Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)))),
                ("@now", now), ("@expires", now + 30L * 86_400_000));
            await session.ExecuteNonQueryAsync();
            var json = JsonSerializer.Serialize(new { phone, token, messageId = 1002, deviceId = DeviceId, flowerId = roseId });
            // Escaping protects the JSON inside the form field and leaves no line break, so a body
            // fits on one line.
            bodies.Add("request=" + Uri.EscapeDataString(json));
        }
        await transaction.CommitAsync();
        return bodies;
    }

    public static async Task<long> CountFeedingsAsync(string databaseFile)
    {
        await using var connection = new SqliteConnection($"Data Source={databaseFile};Pooling=False");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM feedings";
        return (long)(await command.ExecuteScalarAsync())!;
    }

    private static async Task<List<string>> GeneColumnsAsync(SqliteConnection connection)
    {
        await using var command = connection.CreateCommand();
        // Picks columns by zero-based position, 5 to 30 inclusive, which makes 26; adding or
        // moving columns in roses means revisiting this range.
        command.CommandText = "SELECT name FROM pragma_table_info('roses') WHERE cid BETWEEN 5 AND 30 ORDER BY cid";
        var names = new List<string>();
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
            names.Add(reader.GetString(0));
        if (names.Count != GeneColumnCount)
            throw new InvalidOperationException($"Expected {GeneColumnCount} gene columns in roses, found {names.Count}.");
        return names;
    }

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction transaction, string text)
    {
        var command = connection.CreateCommand();
        // The provider refuses to execute a command without the connection's pending transaction.
        command.Transaction = transaction;
        command.CommandText = text;
        return command;
    }

    private static void Bind(SqliteCommand command, params (string Name, object Value)[] values)
    {
        // The commands are reused for every account, so the previous account's values must go
        // first.
        command.Parameters.Clear();
        foreach (var (name, value) in values)
            command.Parameters.AddWithValue(name, value);
    }
}
