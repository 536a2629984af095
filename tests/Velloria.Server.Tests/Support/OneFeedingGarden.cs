using System.Text.Json;
using Velloria.Server.Security;
using Velloria.Server.Storage;

namespace Velloria.Server.Tests.Support;

/// <summary>
/// A garden written straight into a database that has the server's schema: rose i + 1 belongs to
/// account i + 1, which has stock for exactly one feeding and a session for the request that feeds
/// it, so each rose tells a feeding whole (stock 0, the row, the rose marked fed) from half done.
/// </summary>
internal static class OneFeedingGarden
{
    /// <summary>Accounts, roses and sessions with their times at <paramref name="now"/>; returns the feeding request of each rose, in order.</summary>
    public static async Task<IReadOnlyList<string>> PlantAsync(TestDatabase database, int roses, long now)
    {
        var genes = RoseGeneColumns.Names;
        var requests = new List<string>(roses);
        await using var connection = await database.OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        for (var i = 0; i < roses; i++)
        {
            var phone = "+8613" + (200_000_000 + i);
            var token = "garden-token-" + i;
            var account = await DbCommands.ScalarAsync(connection, transaction,
                "INSERT INTO accounts (phone, name, country, water_num, login_count, created_at) VALUES (@phone, @name, 'CN', 1, 1, @now) RETURNING id",
                ("@phone", phone), ("@name", "Garden " + i), ("@now", now));
            await DbCommands.ScalarAsync(connection, transaction, "INSERT INTO wallets (account_id, address, balance) VALUES (@id, @address, 0) RETURNING account_id",
                ("@id", account), ("@address", "garden-wallet-" + i));
            var rose = await DbCommands.ScalarAsync(connection, transaction, $"""
                INSERT INTO roses (owner_id, status, {string.Join(", ", genes)}, feeding_continues, mating_cd, created_at)
                VALUES (@id, 2, {string.Join(", ", genes.Select(_ => "1"))}, 0, 0, @now) RETURNING id
                """, ("@id", account), ("@now", now));
            await DbCommands.ScalarAsync(connection, transaction, """
                INSERT INTO sessions (account_id, device_id, token_hash, issued_at, expires_at)
                VALUES (@id, 'device-1', @hash, @now, @expires) RETURNING account_id
                """, ("@id", account), ("@hash", SecretHasher.Hash(token)), ("@now", now), ("@expires", now + 30L * 86_400_000));
            Assert.Equal(i + 1, rose);
            requests.Add(JsonSerializer.Serialize(new { phone, token, messageId = 1002, deviceId = "device-1", flowerId = rose }));
        }
        await transaction.CommitAsync();
        return requests;
    }

    /// <summary>The roses that have their feeding row.</summary>
    public static async Task<HashSet<int>> FedRosesAsync(TestDatabase database)
    {
        await using var connection = await database.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT rose_id FROM feedings";
        var fed = new HashSet<int>();
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
            fed.Add(Convert.ToInt32(reader.GetValue(0)));
        return fed;
    }

    /// <summary>How many accounts of the garden are neither unfed nor wholly fed: 0 in a consistent database.</summary>
    public static Task<long> HalfDoneAsync(TestDatabase database) => database.ScalarAsync("""
        SELECT COUNT(*) FROM accounts a JOIN roses r ON r.owner_id = a.id
        LEFT JOIN (SELECT rose_id, COUNT(*) AS n FROM feedings GROUP BY rose_id) f ON f.rose_id = r.id
        WHERE NOT ((f.n IS NULL AND a.water_num = 1 AND r.last_feeding_at IS NULL AND r.feeding_continues = 0)
                OR (f.n = 1 AND a.water_num = 0 AND r.last_feeding_at IS NOT NULL AND r.feeding_continues = 1))
        """);
}
