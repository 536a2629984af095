using System.Data.Common;
using Microsoft.Data.Sqlite;
using Velloria.Server;

namespace Velloria.GardenSeed;

/// <summary>
/// Prepares the data folder of the desktop app for a walk through its screens: the database of the server the app
/// starts inside itself (velloria.db in that folder) gets an account for a phone number with the roses given, so
/// that signing in with that number finds a garden ready. The schema is brought up to date by the real server
/// first; the account, its wallet and its roses are then written as the server keeps them.
/// </summary>
public static class GardenSeeder
{
    /// <summary>The database file of the app's own server in its data folder.</summary>
    public const string DatabaseFile = "velloria.db";

    /// <summary>Feeding stock of the prepared account.</summary>
    public const int WaterNum = 30;

    /// <summary>Cool-down of a rose never fused, in milliseconds.</summary>
    public const int FirstMatingCd = 86_400_000;

    /// <summary>
    /// Plants <paramref name="roses"/>, in order, for the account of <paramref name="phone"/> (made when it does not
    /// exist; its earlier roses are kept) and returns the new roses' ids.
    /// </summary>
    public static async Task<IReadOnlyList<int>> PlantAsync(string dataDir, string phone, IReadOnlyList<SeedRose> roses)
    {
        Directory.CreateDirectory(dataDir);
        var database = Path.Combine(dataDir, DatabaseFile);
        await MigrateAsync(dataDir, database);

        await using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Pooling = false }.ToString());
        await db.OpenAsync();
        return await PlantAsync(db, phone, roses);
    }

    /// <summary>
    /// Plants <paramref name="roses"/> through an open connection to a server database whose schema is up to date
    /// (SQLite or PostgreSQL), in one transaction, and returns the new roses' ids.
    /// </summary>
    public static async Task<IReadOnlyList<int>> PlantAsync(DbConnection db, string phone, IReadOnlyList<SeedRose> roses)
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var ids = new List<int>();
        await using var tx = await db.BeginTransactionAsync();
        var account = await AccountAsync(db, tx, phone, now);
        foreach (var rose in roses) ids.Add(await PlantAsync(db, tx, account, rose, now));
        await tx.CommitAsync();
        return ids;
    }

    private static async Task MigrateAsync(string dataDir, string database)
    {
        await using var server = await VelloriaServer.StartAsync(new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataDirectory = dataDir,
            ConnectionString = "Data Source=" + database,
            // Only the schema is wanted: no code is sent or checked here.
            CodeKey = "velloria-garden-seed-schema-only-key",
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        });
        await server.StopAsync();
    }

    private static async Task<long> AccountAsync(DbConnection db, DbTransaction tx, string phone, long now)
    {
        await using (var find = Command(db, tx, "SELECT id FROM accounts WHERE phone = @phone", ("@phone", phone)))
        {
            if (await find.ExecuteScalarAsync() is { } existing and not DBNull) return Convert.ToInt64(existing, System.Globalization.CultureInfo.InvariantCulture);
        }
        var digits = new string(phone.Where(char.IsAsciiDigit).ToArray());
        var name = "Gardener " + (digits.Length >= 4 ? digits[^4..] : digits);
        long id;
        await using (var insert = Command(db, tx,
            "INSERT INTO accounts (phone, name, country, water_num, login_count, created_at) VALUES (@phone, @name, 'CN', @water, 0, @now) RETURNING id",
            ("@phone", phone), ("@name", name), ("@water", WaterNum), ("@now", now)))
            id = Convert.ToInt64(await insert.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
        var address = "0x" + Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(20)).ToLowerInvariant();
        await using (var wallet = Command(db, tx, "INSERT INTO wallets (account_id, address, balance) VALUES (@id, @address, 10000)",
            ("@id", id), ("@address", address)))
            await wallet.ExecuteNonQueryAsync();
        return id;
    }

    private static async Task<int> PlantAsync(DbConnection db, DbTransaction tx, long account, SeedRose rose, long now)
    {
        long? Ago(TimeSpan? ago) => ago is { } a ? now - (long)a.TotalMilliseconds : null;
        int id;
        await using (var insert = Command(db, tx,
            """
            INSERT INTO roses (owner_id, status, parent1, parent2,
                stamen_shape, stamen_color, petal_shape, petal_count_inner, petal_count_outer, petal_close, petal_color,
                scape_shape, scape_style, scape_color, leaf_size, leaf_color, leaf_shape,
                hiden_love, long_love, miss_u, romance, forever_love, generation_love, miss_u_plus,
                special_dna, special_unique, special_is_open, special_arg0, special_arg1, special_arg2,
                feeding_continues, last_feeding_at, last_mating_at, mating_cd, is_trading, created_at, generation)
            VALUES (@owner, @status, @parent1, @parent2,
                @petal, 1, @petal, @inner, @outer, 1, @colour,
                @stem, 1, 1, 1, 1, @leaf,
                50, 50, 50, 50, 50, 1, 50,
                0, 0, 0, 0, 0, 0,
                @streak, @fed, @fused, @cd, 0, @now,
                COALESCE((SELECT 1 + MAX(p.generation) FROM roses p WHERE p.id IN (@parent1, @parent2)), 0))
            RETURNING id
            """,
            ("@owner", account), ("@status", rose.Streak == 0 ? 1 : 2), ("@petal", rose.PetalShape), ("@inner", rose.Inner),
            ("@outer", rose.Outer), ("@colour", rose.PetalColor), ("@stem", rose.ScapeShape), ("@leaf", rose.LeafShape),
            ("@streak", rose.Streak), ("@fed", Ago(rose.FedAgo)), ("@fused", Ago(rose.FusedAgo)), ("@cd", FirstMatingCd), ("@now", now),
            ("@parent1", rose.Parent1), ("@parent2", rose.Parent2)))
            id = Convert.ToInt32(await insert.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
        await using (var history = Command(db, tx,
            "INSERT INTO rose_history (rose_id, event, from_account_id, to_account_id, gift_id, note, at) VALUES (@rose, @event, NULL, @owner, NULL, 'planted for a walk-through', @now)",
            ("@rose", id), ("@owner", account), ("@now", now), ("@event", rose.Parent1 == 0 && rose.Parent2 == 0 ? "starter" : "fused")))
            await history.ExecuteNonQueryAsync();
        return id;
    }

    private static DbCommand Command(DbConnection db, DbTransaction tx, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = db.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            // A missing time is a bigint column's NULL.
            if (value is null) p.DbType = System.Data.DbType.Int64;
            command.Parameters.Add(p);
        }
        return command;
    }
}
