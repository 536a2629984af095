/*
 * Redeems exchange codes for water, balance and seeds, and lets codes be added and listed.
 * RedeemCodeAsync runs a chain of conditional statements, each of which changes its row only while
 * its limit still holds, so a missing row or a count of 0 is the refusal. The commit condition at
 * its end then decides whether the earlier steps stand. Codes are stored and looked up by hash
 * only. InsertRoseAsync creates the granted seeds.
 */
using System.Data.Common;

namespace Velloria.Server.Storage;

/// <summary>
/// Exchange codes. A redemption takes its locks in the order failure budget → code → the
/// account's share of the code → account → wallet → roses, and is undone whole when any of its
/// conditions fails, except that a wrong code keeps the try it cost (it commits only then and
/// when the code was redeemed).
/// </summary>
internal abstract partial class SqlVelloriaStore
{
    /// <summary>
    /// Counts a try, finds the code, takes one use of it and of the account's share, then pays out.
    /// The outcome's Check drives the commit condition: Redeemed and Unknown are kept, and every
    /// other result rolls back all that was written before it.
    /// </summary>
    public Task<RedeemOutcome> RedeemCodeAsync(CodeRedemption redemption, CancellationToken cancellationToken) =>
        InTransactionAsync(async (connection, transaction) =>
        {
            var (account, now, budget) = (redemption.AccountId, redemption.Now, redemption.Budget);

            // A try is counted before the code is looked at; the statement that counts it refuses it
            // once the window's budget is spent, so concurrent wrong codes cannot pass the limit.
            var counted = Sql.ToLong(await Sql.ScalarAsync(connection, transaction, """
                INSERT INTO exchange_failures (account_id, window_started_at, failures) VALUES (@account, @now, 1)
                ON CONFLICT (account_id) DO UPDATE SET
                    failures = CASE WHEN exchange_failures.window_started_at <= @windowFrom THEN 1 ELSE exchange_failures.failures + 1 END,
                    window_started_at = CASE WHEN exchange_failures.window_started_at <= @windowFrom THEN @now ELSE exchange_failures.window_started_at END
                WHERE exchange_failures.window_started_at <= @windowFrom OR exchange_failures.failures < @max
                RETURNING failures
                """, cancellationToken,
                ("@account", account), ("@now", now), ("@windowFrom", now - budget.WindowMs), ("@max", budget.MaxFailures)));
            // No row came back, so the window is still open and its failures have reached the
            // limit. With a limit of 3, the third wrong code raises failures to 3; the next try
            // finds 3 < 3 false and is refused without being counted.
            if (counted is null)
            {
                var started = Sql.ToLong(await Sql.ScalarAsync(connection, transaction,
                    "SELECT window_started_at FROM exchange_failures WHERE account_id = @account", cancellationToken, ("@account", account))) ?? now;
                // The wait is what remains of the window: started at 1000 with a length of 60000,
                // a try at 31000 is told 30000. The window is not moved by refused tries, so the
                // wait keeps shrinking.
                return new RedeemOutcome(RedeemCheck.TooManyFailures, RetryAfterMs: started + budget.WindowMs - now);
            }

            // Reads the terms without checking expiry or use; those are tested in the UPDATE
            // below, where test and count are one step.
            CodeTerms? code = null;
            await using (var command = Sql.Command(connection, transaction,
                "SELECT id, water_num, balance, seeds, per_account FROM exchange_codes WHERE code_hash = @hash", ("@hash", redemption.CodeHash)))
            await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
            {
                if (await reader.ReadAsync(cancellationToken))
                    code = new CodeTerms(Sql.Int(reader, 0), Sql.Int(reader, 1), Sql.Int(reader, 2), Sql.Int(reader, 3), Sql.Int(reader, 4));
            }
            // Unknown is committed, which is what makes the try counted above stick.
            if (code is null)
                return new RedeemOutcome(RedeemCheck.Unknown);

            // A known code costs no try, whatever becomes of it.
            await Sql.ExecuteAsync(connection, transaction,
                "UPDATE exchange_failures SET failures = failures - 1 WHERE account_id = @account AND failures > 0", cancellationToken,
                ("@account", account));

            // Test and increment are one statement, so two redemptions competing for the last use
            // cannot both get it: the second finds used_count equal to max_uses and changes no
            // row.
            var used = await Sql.ExecuteAsync(connection, transaction, """
                UPDATE exchange_codes SET used_count = used_count + 1
                WHERE id = @code AND used_count < max_uses AND (expires_at IS NULL OR expires_at > @now)
                """, cancellationToken, ("@code", code.Id), ("@now", now));
            // The reason is looked up only after the refusal, because a row count of 0 does not
            // say which condition failed.
            if (used == 0)
                return new RedeemOutcome(await ExplainSpentCodeAsync(connection, transaction, code.Id, now, cancellationToken));

            // The first redemption inserts a row with uses = 1; later ones raise it while it is
            // below the account's limit. With a limit of 1, the second attempt finds 1 < 1 false,
            // changes nothing and returns no row.
            var share = Sql.ToLong(await Sql.ScalarAsync(connection, transaction, """
                INSERT INTO exchange_redemptions (code_id, account_id, uses, first_redeemed_at, last_redeemed_at)
                VALUES (@code, @account, 1, @now, @now)
                ON CONFLICT (code_id, account_id) DO UPDATE SET
                    uses = exchange_redemptions.uses + 1, last_redeemed_at = excluded.last_redeemed_at
                WHERE exchange_redemptions.uses < @perAccount
                RETURNING uses
                """, cancellationToken, ("@code", code.Id), ("@account", account), ("@now", now), ("@perAccount", code.PerAccount)));
            // The use taken from the code above is given back by the rollback, so an account at
            // its limit does not eat into max_uses.
            if (share is null)
                return new RedeemOutcome(RedeemCheck.AlreadyRedeemed);

            // The room is tested by subtracting from the limit, so the sum cannot overflow. With a
            // grant of 25, a stock of int.MaxValue - 10 is above int.MaxValue - 25 and is refused.
            var stocked = await Sql.ExecuteAsync(connection, transaction,
                "UPDATE accounts SET water_num = water_num + @water WHERE id = @account AND water_num <= @limit - @water", cancellationToken,
                ("@water", code.WaterNum), ("@account", account), ("@limit", int.MaxValue));
            var paid = await Sql.ExecuteAsync(connection, transaction,
                "UPDATE wallets SET balance = balance + @balance WHERE account_id = @account AND balance <= @limit - @balance", cancellationToken,
                ("@balance", code.Balance), ("@account", account), ("@limit", int.MaxValue));
            // Both statements have run by now, so one of them may have paid. The Full outcome
            // rolls that back, and nobody receives half a grant.
            if (stocked == 0 || paid == 0)
                return new RedeemOutcome(RedeemCheck.Full);

            var seeds = new List<int>();
            // BreedSeed is called once for each seed, so each gets a breeding of its own, and each
            // gets a history entry naming the code's id.
            for (var i = 0; i < code.Seeds; i++)
            {
                var rose = await InsertRoseAsync(connection, transaction, account, RoseStatus.Seed, redemption.BreedSeed(), 0,
                    redemption.MatingCooldownMs, now, cancellationToken);
                await AppendRoseHistoryAsync(connection, transaction, new RoseHistoryEntry(rose, RoseHistoryEvents.ExchangeCode, null, account, now,
                    Note: "exchange code " + code.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)), cancellationToken);
                seeds.Add(rose);
            }
            // Read after the grants and in the same transaction, so the snapshot already holds the
            // new water, balance and seeds.
            var snapshot = await ReadAccountAsync(connection, transaction, account, cancellationToken)
                ?? throw new InvalidOperationException("The account vanished during the redemption.");
            return new RedeemOutcome(RedeemCheck.Redeemed, snapshot, new ExchangeGrant(code.WaterNum, code.Balance, seeds));
        }, outcome => outcome.Check is RedeemCheck.Redeemed or RedeemCheck.Unknown, cancellationToken);

    /// <summary>
    /// Returns the new code's id, or null when a code with the same hash exists; the existing one
    /// is left unchanged.
    /// </summary>
    public Task<int?> AddExchangeCodeAsync(NewExchangeCode code, CancellationToken cancellationToken) =>
        InTransactionAsync(async (connection, transaction) => (int?)Sql.ToLong(await Sql.ScalarAsync(connection, transaction, """
            INSERT INTO exchange_codes (code_hash, label, water_num, balance, seeds, max_uses, per_account, used_count, expires_at, created_at)
            VALUES (@hash, @label, @water, @balance, @seeds, @max, @per, 0, @expires, @now)
            ON CONFLICT (code_hash) DO NOTHING
            RETURNING id
            """, cancellationToken,
            ("@hash", code.CodeHash), ("@label", code.Label), ("@water", code.WaterNum), ("@balance", code.Balance), ("@seeds", code.Seeds),
            ("@max", code.MaxUses), ("@per", code.PerAccount), ("@expires", code.ExpiresAt), ("@now", code.CreatedAt))), cancellationToken);

    /// <summary>
    /// Lists all codes in id order for display, used up and expired ones included. The hash is not
    /// selected, so a row is recognised by its id and label.
    /// </summary>
    public async Task<IReadOnlyList<ExchangeCodeRow>> ListExchangeCodesAsync(CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = Sql.Command(connection, null, """
            SELECT id, label, water_num, balance, seeds, max_uses, per_account, used_count, expires_at, created_at
            FROM exchange_codes ORDER BY id
            """);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        var codes = new List<ExchangeCodeRow>();
        while (await reader.ReadAsync(cancellationToken))
            codes.Add(new ExchangeCodeRow(Sql.Int(reader, 0), Sql.Text(reader, 1), Sql.Int(reader, 2), Sql.Int(reader, 3), Sql.Int(reader, 4),
                Sql.Int(reader, 5), Sql.Int(reader, 6), Sql.Int(reader, 7), Sql.NullableLong(reader, 8), Sql.Long(reader, 9)));
        return codes;
    }

    /// <summary>
    /// Tells why the conditional UPDATE on a code found nothing. Expiry wins when both reasons
    /// hold, and a code without an expiry date can only be used up. The boundary matches that
    /// UPDATE, which wants expires_at &gt; now: a code expiring at 5000 is Expired at 5000.
    /// </summary>
    private static async Task<RedeemCheck> ExplainSpentCodeAsync(DbConnection connection, DbTransaction transaction, int codeId, long now, CancellationToken cancellationToken)
    {
        var expiresAt = Sql.ToLong(await Sql.ScalarAsync(connection, transaction,
            "SELECT expires_at FROM exchange_codes WHERE id = @code", cancellationToken, ("@code", codeId)));
        return expiresAt is { } at && at <= now ? RedeemCheck.Expired : RedeemCheck.UsedUp;
    }

    /// <summary>A new rose in the garden of <paramref name="ownerId"/>; returns its id.</summary>
    private static async Task<int> InsertRoseAsync(DbConnection connection, DbTransaction transaction, long ownerId, int status, RoseGenes genes,
        int feedingContinues, int matingCooldownMs, long now, CancellationToken cancellationToken)
    {
        var values = RoseGeneColumns.Values(genes);
        (string, object?)[] parameters =
        [
            ("@owner", ownerId), ("@status", status), ("@continues", feedingContinues), ("@cd", matingCooldownMs), ("@now", now),
            .. values.Select((value, i) => ("@g" + i, (object?)value)),
        ];
        var id = Sql.ToLong(await Sql.ScalarAsync(connection, transaction, $"""
            INSERT INTO roses (owner_id, status, parent1, parent2, {GeneColumns}, feeding_continues, mating_cd, is_trading, created_at)
            VALUES (@owner, @status, 0, 0, {string.Join(", ", values.Select((_, i) => "@g" + i))}, @continues, @cd, 0, @now)
            RETURNING id
            """, cancellationToken, parameters));
        // A missing id would throw here and so end the caller's transaction, instead of letting a
        // rose without an id into the history.
        return (int)id!.Value;
    }
}
