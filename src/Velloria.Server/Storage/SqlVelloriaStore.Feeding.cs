/*
 * Feeds roses, and reads feedings and single roses for accounts that may see them. FeedRoseAsync
 * first tries its conditional updates and asks for reasons only when they change nothing, which is
 * the work of ExplainFeedRefusalAsync. The two readers use the shared VisibleRose condition with
 * its parameters, so a rose hidden from the account looks the same as one that does not exist.
 */
using System.Data.Common;
using Velloria.Server.Roses;

namespace Velloria.Server.Storage;

/// <summary>
/// Feeding and the feeding history. The stock and the rose are changed by two conditional
/// statements in one transaction (accounts first, then roses, the store's lock order); only the
/// statement that still finds the rose due for feeding changes it, so two feedings at once make
/// one, and a feeding that loses the race gives its water back by rolling back.
/// </summary>
internal abstract partial class SqlVelloriaStore
{
    /// <summary>
    /// Takes one unit of water, marks the rose as fed and logs the feeding; only a Fed outcome is
    /// committed. A rose with a streak of 4 goes to 5 when its last feeding is within
    /// StreakTimeoutMs, and back to 1 when it is older or there was none.
    /// </summary>
    public Task<FeedOutcome> FeedRoseAsync(NewFeeding feeding, CancellationToken cancellationToken) =>
        InTransactionAsync(async (connection, transaction) =>
        {
            (string, object?)[] parameters =
            [
                ("@account", feeding.AccountId), ("@rose", feeding.RoseId), ("@now", feeding.Now),
                ("@dueBefore", feeding.Now - RosePolicy.FeedingCdMs), ("@streakFrom", feeding.Now - RosePolicy.StreakTimeoutMs),
                ("@seed", RoseStatus.Seed), ("@sprouted", RoseStatus.Rose), ("@address", feeding.Address),
            ];
            // The stock cannot go below zero: at 0 no row matches, and the rose is then not
            // touched at all.
            var watered = await Sql.ExecuteAsync(connection, transaction,
                "UPDATE accounts SET water_num = water_num - 1 WHERE id = @account AND water_num > 0", cancellationToken, parameters);
            // A seed sprouts at its first feeding; the streak goes on within the time-out, else starts again.
            var fed = watered == 0 ? 0 : await Sql.ExecuteAsync(connection, transaction, """
                UPDATE roses SET
                    feeding_continues = CASE WHEN last_feeding_at IS NOT NULL AND last_feeding_at >= @streakFrom
                                             THEN feeding_continues + 1 ELSE 1 END,
                    status = @sprouted, last_feeding_at = @now
                WHERE id = @rose AND owner_id = @account AND status IN (@seed, @sprouted)
                  AND (last_feeding_at IS NULL OR last_feeding_at <= @dueBefore)
                """, cancellationToken, parameters);
            // Covers both a missing unit of water and a rose that could not be fed. In the second
            // case the water is already taken, and the refused outcome returns it by rolling back.
            if (fed == 0)
                return await ExplainFeedRefusalAsync(connection, transaction, feeding, cancellationToken);

            await Sql.ExecuteAsync(connection, transaction, """
                INSERT INTO feedings (rose_id, feeder_id, fed_at, time_zone, address) VALUES (@rose, @account, @now, 0, @address)
                """, cancellationToken, parameters);
            // Read after the updates, so the caller sees the stock with this feeding's water
            // already gone.
            var account = await ReadAccountAsync(connection, transaction, feeding.AccountId, cancellationToken)
                ?? throw new InvalidOperationException("The account vanished during its feeding.");
            return new FeedOutcome(FeedCheck.Fed, account);
        }, outcome => outcome.Check == FeedCheck.Fed, cancellationToken);

    /// <summary>
    /// Returns the newest feedings first, at most limit of them. Null means the rose is not visible
    /// to the account, while an empty list means it is visible but has never been fed.
    /// </summary>
    public async Task<IReadOnlyList<FeedingRow>?> ReadFeedingsAsync(long accountId, string phone, int roseId, int limit, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        (string, object?)[] parameters = [.. VisibleRoseParameters(accountId, phone), ("@rose", roseId), ("@limit", limit)];
        // Checked on its own first, because the feedings query alone could not tell a hidden rose
        // from one without feedings.
        var visible = await Sql.ScalarAsync(connection, null, $"SELECT r.id FROM roses r WHERE r.id = @rose AND {VisibleRose}",
            cancellationToken, parameters);
        if (visible is null)
            return null;

        var feedings = new List<FeedingRow>();
        await using var command = Sql.Command(connection, null, """
            SELECT rose_id, feeder_id, fed_at, time_zone, address FROM feedings
            WHERE rose_id = @rose ORDER BY fed_at DESC, id DESC LIMIT @limit
            """, parameters);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
            feedings.Add(new FeedingRow(Sql.Int(reader, 0), Sql.Long(reader, 1), Sql.Long(reader, 2), Sql.Int(reader, 3), Sql.Text(reader, 4)));
        return feedings;
    }

    /// <summary>
    /// Returns the rose if the account may see it, else null, without saying which condition
    /// failed.
    /// </summary>
    public async Task<RoseRow?> FindVisibleRoseAsync(long accountId, string phone, int roseId, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        // Puts the alias before each column name, so "id, status" becomes "r.id, r.status". This
        // relies on the list being separated by exactly a comma and a space.
        var columns = string.Join(", ", RoseSelectColumns.Split(", ").Select(c => "r." + c));
        await using var command = Sql.Command(connection, null, $"SELECT {columns} FROM roses r WHERE r.id = @rose AND {VisibleRose}",
            [.. VisibleRoseParameters(accountId, phone), ("@rose", roseId)]);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        return await reader.ReadAsync(cancellationToken) ? ReadRose(reader) : null;
    }

    // Read after the conditional statements found nothing to change, in the same transaction.
    private static async Task<FeedOutcome> ExplainFeedRefusalAsync(DbConnection connection, DbTransaction transaction, NewFeeding feeding, CancellationToken cancellationToken)
    {
        // The checks run from the rose to the stock, so an account without water that picks
        // someone else's rose hears NotYours and not NoWater.
        var rose = await FindRoseAsync(connection, transaction, feeding.RoseId, cancellationToken);
        if (rose is null || rose.OwnerId != feeding.AccountId)
            return new FeedOutcome(FeedCheck.NotYours);
        if (rose.Status == RoseStatus.Gift)
            return new FeedOutcome(FeedCheck.OnOffer);
        // The exact opposite of the UPDATE's due condition: a rose last fed at t may be fed again
        // from t + FeedingCdMs on, and that moment is what the caller is told.
        if (rose.LastFeedingAt is { } last && last > feeding.Now - RosePolicy.FeedingCdMs)
            return new FeedOutcome(FeedCheck.TooSoon, NextFeedingAt: last + RosePolicy.FeedingCdMs);
        // Left over once ownership, offer and waiting time have raised no objection, which points
        // to the water.
        return new FeedOutcome(FeedCheck.NoWater);
    }
}
