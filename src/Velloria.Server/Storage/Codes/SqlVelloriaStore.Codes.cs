/*
 * Redeems, stores and lists exchange codes over SQL. A redemption runs in one transaction that
 * first reads all the state it needs, passes it to the rule, and only then writes the failure
 * window and, if the rule allows it, the grant. The counters, feeding stock, wallet, new roses and
 * their history therefore change together. Adding a code is a single insert that lets the database
 * settle duplicates, and listing reads on a connection of its own with no transaction. The rose
 * insert at the end works inside its caller's transaction and leaves the history row to that
 * caller.
 */
using System.Data.Common;
using Velloria.Server.Rules;

namespace Velloria.Server.Storage;

/// <summary>
/// Exchange codes. A redemption locks, in this order, the account's window of wrong codes, the
/// code, the account and its wallet (the account's share of the code is written only under the
/// code's lock), decides with <see cref="RedemptionRule"/> on what it read, and writes what the
/// rule decided: a wrong code only the try it cost, a redemption all it grants.
/// </summary>
internal abstract partial class SqlVelloriaStore
{
    public Task<RedeemOutcome> RedeemCodeAsync(CodeRedemption redemption, CancellationToken cancellationToken) =>
        InTransactionAsync(async (connection, transaction) =>
        {
            var (account, now) = (redemption.AccountId, redemption.Now);
            (string, object?) who = ("@account", account);
            // Makes sure a row exists for the next SELECT to lock. A first try starts a window at
            // now with 0 failures; an existing window is left as it is.
            await Sql.ExecuteAsync(connection, transaction, """
                INSERT INTO exchange_failures (account_id, window_started_at, failures) VALUES (@account, @now, 0)
                ON CONFLICT (account_id) DO NOTHING
                """, cancellationToken, who, ("@now", now));
            FailureWindow failures;
            await using (var command = Sql.Command(connection, transaction,
                $"SELECT window_started_at, failures FROM exchange_failures WHERE account_id = @account{ForUpdate}", who))
            await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
            {
                // The result needs no check: the insert above guarantees the row within this
                // transaction.
                await reader.ReadAsync(cancellationToken);
                failures = new FailureWindow(Sql.Long(reader, 0), Sql.Int(reader, 1));
            }

            // Stays null when no code has this hash. That is not an error here: the rule receives
            // the null, with 0 uses, and decides what the try costs.
            ExchangeCodeState? code = null;
            await using (var command = Sql.Command(connection, transaction,
                $"SELECT id, water_num, balance, seeds, per_account, max_uses, used_count, expires_at FROM exchange_codes WHERE code_hash = @hash{ForUpdate}",
                ("@hash", redemption.CodeHash)))
            await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
            {
                // Columns are read by position, so the SELECT list and these ordinals must change
                // together: 0 to 4 fill the terms, 5 to 7 the use limit, use count and expiry.
                if (await reader.ReadAsync(cancellationToken))
                    code = new ExchangeCodeState(new CodeTerms(Sql.Int(reader, 0), Sql.Int(reader, 1), Sql.Int(reader, 2), Sql.Int(reader, 3), Sql.Int(reader, 4)),
                        Sql.Int(reader, 5), Sql.Int(reader, 6), Sql.NullableLong(reader, 7));
            }
            // An account that has not redeemed this code has no row, so the scalar is null and
            // counts as 0 uses.
            var uses = code is null ? 0 : (int)(Sql.ToLong(await Sql.ScalarAsync(connection, transaction,
                "SELECT uses FROM exchange_redemptions WHERE code_id = @code AND account_id = @account", cancellationToken, ("@code", code.Terms.Id), who)) ?? 0);
            int water = 0, balance = 0;
            await using (var command = Sql.Command(connection, transaction,
                $"SELECT a.water_num, w.balance FROM accounts a JOIN wallets w ON w.account_id = a.id WHERE a.id = @account{ForUpdate}", who))
            await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
            {
                if (await reader.ReadAsync(cancellationToken))
                    (water, balance) = (Sql.Int(reader, 0), Sql.Int(reader, 1));
            }

            var decision = RedemptionRule.Decide(failures, code, uses, water, balance, now, redemption.Budget);
            // Has to come before the return for refusals below, or a wrong code would cost
            // nothing. An unchanged window is not written.
            if (decision.Failures != failures)
                await Sql.ExecuteAsync(connection, transaction,
                    "UPDATE exchange_failures SET window_started_at = @started, failures = @failures WHERE account_id = @account", cancellationToken,
                    who, ("@started", decision.Failures.StartedAt), ("@failures", decision.Failures.Failures));
            // A refusal is returned, not thrown, so the failure count just written stays with the
            // transaction. Nothing of the code, account or wallet has been touched yet.
            if (decision.Check != RedeemCheck.Redeemed)
                return new RedeemOutcome(decision.Check, RetryAfterMs: decision.RetryAfterMs);

            // Redeemed is only expected for a code that was found, hence the null-forgiving
            // access. The four statements below share this one parameter set, though each names
            // only some of it.
            var terms = code!.Terms;
            (string, object?)[] grant = [who, ("@code", terms.Id), ("@now", now), ("@water", terms.WaterNum), ("@balance", terms.Balance)];
            // The code's row has been held since it was read, so the count raised here is the one
            // the rule judged.
            await Sql.ExecuteAsync(connection, transaction, "UPDATE exchange_codes SET used_count = used_count + 1 WHERE id = @code", cancellationToken, grant);
            // The first redemption inserts uses = 1 with both times at now. A second one hits the
            // conflict and makes it 2, moving only last_redeemed_at and keeping first_redeemed_at.
            await Sql.ExecuteAsync(connection, transaction, """
                INSERT INTO exchange_redemptions (code_id, account_id, uses, first_redeemed_at, last_redeemed_at)
                VALUES (@code, @account, 1, @now, @now)
                ON CONFLICT (code_id, account_id) DO UPDATE SET
                    uses = exchange_redemptions.uses + 1, last_redeemed_at = excluded.last_redeemed_at
                """, cancellationToken, grant);
            await Sql.ExecuteAsync(connection, transaction, "UPDATE accounts SET water_num = water_num + @water WHERE id = @account", cancellationToken, grant);
            await Sql.ExecuteAsync(connection, transaction, "UPDATE wallets SET balance = balance + @balance WHERE account_id = @account", cancellationToken, grant);

            var seeds = new List<int>();
            // Genes are bred anew on each pass: Seeds = 3 calls BreedSeed three times and gives
            // three roses, three history rows and three ids in creation order. With 0 the grant
            // carries an empty list.
            for (var i = 0; i < terms.Seeds; i++)
            {
                var rose = await InsertRoseAsync(connection, transaction, account, RoseStatus.Seed, redemption.BreedSeed(), 0,
                    redemption.MatingCooldownMs, now, cancellationToken);
                // The null marks that the rose had no owner before. The note names the code by id,
                // not by hash, so code 12 reads "exchange code 12" under any server culture.
                await AppendRoseHistoryAsync(connection, transaction, new RoseHistoryEntry(rose, RoseHistoryEvents.ExchangeCode, null, account, now,
                    Note: "exchange code " + terms.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)), cancellationToken);
                seeds.Add(rose);
            }
            // Read after the writes in the same transaction, so the snapshot already includes the
            // grant.
            var snapshot = await ReadAccountAsync(connection, transaction, account, cancellationToken)
                ?? throw new InvalidOperationException("The account vanished during the redemption.");
            return new RedeemOutcome(RedeemCheck.Redeemed, snapshot, new ExchangeGrant(terms.WaterNum, terms.Balance, seeds));
        }, cancellationToken);

    /// <summary>
    /// On a duplicate hash DO NOTHING inserts no row, so RETURNING yields none, the scalar is null
    /// and the caller gets null. The stored code keeps its terms and use count.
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

    public async Task<IReadOnlyList<ExchangeCodeRow>> ListExchangeCodesAsync(CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = Sql.Command(connection, null, """
            SELECT id, label, water_num, balance, seeds, max_uses, per_account, used_count, expires_at, created_at
            FROM exchange_codes ORDER BY id
            """);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        var codes = new List<ExchangeCodeRow>();
        // The ordinals follow the SELECT list, which leaves out the hash. An empty table gives an
        // empty list.
        while (await reader.ReadAsync(cancellationToken))
            codes.Add(new ExchangeCodeRow(Sql.Int(reader, 0), Sql.Text(reader, 1), Sql.Int(reader, 2), Sql.Int(reader, 3), Sql.Int(reader, 4),
                Sql.Int(reader, 5), Sql.Int(reader, 6), Sql.Int(reader, 7), Sql.NullableLong(reader, 8), Sql.Long(reader, 9)));
        return codes;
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
        // Only column and placeholder names are interpolated; the gene values travel as
        // parameters. Both parents are stored as 0.
        var id = Sql.ToLong(await Sql.ScalarAsync(connection, transaction, $"""
            INSERT INTO roses (owner_id, status, parent1, parent2, {GeneColumns}, feeding_continues, mating_cd, is_trading, created_at)
            VALUES (@owner, @status, 0, 0, {string.Join(", ", values.Select((_, i) => "@g" + i))}, @continues, @cd, 0, @now)
            RETURNING id
            """, cancellationToken, parameters));
        // The insert has no conflict clause, so it either returns its one id or throws.
        return (int)id!.Value;
    }
}
