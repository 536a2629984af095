namespace Velloria.ServerBench;

/// <summary>
/// Writes a bench population straight into the server's tables (accounts, wallets, sessions, roses, their
/// history and feedings), and puts it back as prepared after a feeding run.
/// </summary>
public static class BenchPreparer
{
    private const long Day = 86_400_000;
    private const int FirstMatingCd = 86_400_000;

    /// <summary>Fills an empty database; every time written lies before <paramref name="now"/>.</summary>
    public static async Task PrepareAsync(BenchDatabase db, BenchPopulation population, long now)
    {
        if (await db.ScalarAsync("SELECT COUNT(*) FROM accounts") != 0)
            throw new InvalidOperationException("The database already has accounts: prepare an empty one (made by the server).");
        var created = now - 30 * Day;
        await db.BeginAsync();

        await using (var accounts = db.Writer("accounts", "id", "phone", "name", "country", "water_num", "login_count", "last_login_at", "created_at"))
            for (long a = 1; a <= population.Accounts; a++)
                await accounts.AddAsync(a, BenchPopulation.Phone(a), "Gardener " + (a % 10_000).ToString("D4", System.Globalization.CultureInfo.InvariantCulture),
                    "CN", BenchPopulation.WaterNum, 0, null, created);

        await using (var wallets = db.Writer("wallets", "account_id", "address", "balance"))
            for (long a = 1; a <= population.Accounts; a++)
                await wallets.AddAsync(a, "0x" + a.ToString("x40", System.Globalization.CultureInfo.InvariantCulture), 10_000);

        await using (var sessions = db.Writer("sessions", "account_id", "device_id", "token_hash", "replaced_hash", "issued_at", "expires_at"))
            for (long a = 1; a <= population.Accounts; a++)
                await sessions.AddAsync(a, BenchPopulation.DeviceId, BenchPopulation.TokenHash(a), null, now - Day, now + 3650 * Day);

        await using (var roses = db.Writer("roses", "id", "owner_id", "status", "parent1", "parent2",
            "stamen_shape", "stamen_color", "petal_shape", "petal_count_inner", "petal_count_outer", "petal_close", "petal_color",
            "scape_shape", "scape_style", "scape_color", "leaf_size", "leaf_color", "leaf_shape",
            "hiden_love", "long_love", "miss_u", "romance", "forever_love", "generation_love", "miss_u_plus",
            "special_dna", "special_unique", "special_is_open", "special_arg0", "special_arg1", "special_arg2",
            "feeding_continues", "last_feeding_at", "last_mating_at", "mating_cd", "is_trading", "created_at", "mating_count"))
            for (long a = 1; a <= population.Accounts; a++)
                for (var k = 0; k < population.RosesPerAccount; k++)
                {
                    var id = population.RoseId(a, k);
                    var trait = id % 100;
                    // Roses with a history were last fed two days ago; the others never: all may be fed now.
                    long? lastFed = a <= population.HistoryAccounts && population.FeedingsPerRose > 0 ? now - 2 * Day : null;
                    await roses.AddAsync(id, a, 2, 0, 0,
                        1, 1, 1, 1 + id % 3, 1 + id % 4, 1, 1,
                        1, 1, 1, 1, 1, 1,
                        trait, (trait + 17) % 100, (trait + 34) % 100, (trait + 51) % 100, (trait + 68) % 100, 1, (trait + 85) % 100,
                        0, 0, 0, 0, 0, 0,
                        1, lastFed, null, FirstMatingCd, 0, created, 0);
                }

        await using (var history = db.Writer("rose_history", "rose_id", "event", "from_account_id", "to_account_id", "gift_id", "note", "at"))
            for (long a = 1; a <= population.Accounts; a++)
                for (var k = 0; k < population.RosesPerAccount; k++)
                    await history.AddAsync(population.RoseId(a, k), "starter", null, a, null, "", created);

        await using (var feedings = db.Writer("feedings", "rose_id", "feeder_id", "fed_at", "time_zone", "address"))
            for (long a = 1; a <= Math.Min(population.HistoryAccounts, population.Accounts); a++)
                for (var k = 0; k < population.RosesPerAccount; k++)
                    for (var f = population.FeedingsPerRose - 1; f >= 0; f--)
                        await feedings.AddAsync(population.RoseId(a, k), a, now - (2 + f) * Day, 0, "");

        await db.CommitAsync();
        if (db.IsPostgres)
        {
            await db.ExecuteAsync("SELECT setval(pg_get_serial_sequence('accounts', 'id'), (SELECT MAX(id) FROM accounts))");
            await db.ExecuteAsync("SELECT setval(pg_get_serial_sequence('roses', 'id'), (SELECT MAX(id) FROM roses))");
            await db.ExecuteAsync("VACUUM ANALYZE");
        }
        else
        {
            // No ANALYZE: the server never runs it, and its statistics change SQLite's plans (with them, a
            // column that is mostly NULL, like sessions.replaced_hash, looks unselective).
            await db.ExecuteAsync("PRAGMA wal_checkpoint(TRUNCATE);");
        }
    }

    /// <summary>
    /// Undoes what the runs since <paramref name="preparedAt"/> did: their feedings go, each rose's last feeding is
    /// its newest prepared one again, and every account has its stock and no sign-in counted.
    /// </summary>
    public static async Task ResetAsync(BenchDatabase db, long preparedAt)
    {
        await db.BeginAsync();
        await db.ExecuteAsync("DELETE FROM feedings WHERE fed_at >= @since", ("@since", preparedAt));
        await db.ExecuteAsync("""
            UPDATE roses SET feeding_continues = 1,
                last_feeding_at = (SELECT MAX(f.fed_at) FROM feedings f WHERE f.rose_id = roses.id)
            WHERE last_feeding_at >= @since
            """, ("@since", preparedAt));
        await db.ExecuteAsync("UPDATE accounts SET water_num = @water, login_count = 0, last_login_at = NULL WHERE water_num <> @water OR login_count <> 0",
            ("@water", BenchPopulation.WaterNum));
        await db.CommitAsync();
        if (db.IsPostgres)
            await db.ExecuteAsync("VACUUM ANALYZE");
        else
            await db.ExecuteAsync("PRAGMA wal_checkpoint(TRUNCATE);");
    }
}
