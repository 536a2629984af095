using System.Data.Common;
using Velloria.Server.Rules;

namespace Velloria.Server.Storage;

/// <summary>
/// Feeding and the feeding history. A feeding locks the account's row and then the rose's (the
/// store's lock order), decides with <see cref="FeedingRule"/> on what it read, and writes what the
/// rule decided, the feeding an event of the ledger; two feedings at once wait for each other's
/// lock, so the second sees the first.
/// </summary>
internal abstract partial class SqlVelloriaStore
{
    public async Task<FeedOutcome> FeedRoseAsync(NewFeeding feeding, CancellationToken cancellationToken)
    {
        var outcome = await InTransactionAsync(async (connection, transaction) =>
        {
            (string, object?)[] parameters =
            [
                ("@account", feeding.AccountId), ("@rose", feeding.RoseId), ("@now", feeding.Now),
                ("@expiredUpTo", GiftRule.ExpiredUpTo(feeding.Now)), ("@sprouted", RoseStatus.Rose), ("@address", feeding.Address),
            ];
            // One round trip locks the account, then the rose, in the store's lock order. A gift of the
            // rose past its time is returned first (its row locked before the rose's, as the gift rules
            // do), so the rose is only read here while it has none.
            long? water;
            long? expiredGift;
            RoseRow? rose;
            await using (var command = Sql.Command(connection, transaction, FeedingLocksSql, parameters))
            await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
            {
                water = await reader.ReadAsync(cancellationToken) ? Sql.Long(reader, 0) : null;
                await reader.NextResultAsync(cancellationToken);
                expiredGift = await reader.ReadAsync(cancellationToken) ? Sql.Long(reader, 0) : null;
                await reader.NextResultAsync(cancellationToken);
                rose = await reader.ReadAsync(cancellationToken) ? ReadRose(reader) : null;
            }
            if (expiredGift is not null || rose is null)
            {
                await ReturnExpiredGiftOfRoseAsync(connection, transaction, feeding.RoseId, feeding.Now, cancellationToken);
                rose = await FindRoseAsync(connection, transaction, feeding.RoseId, cancellationToken, ForUpdate);
            }
            var decision = FeedingRule.Decide(rose, feeding.AccountId, (int)(water ?? 0), feeding.Now);
            if (decision.Check != FeedCheck.Fed)
                return new FeedOutcome(decision.Check, NextFeedingAt: decision.NextFeedingAt);

            // One round trip writes what the rule decided and, on PostgreSQL, locks the head of the
            // rose's chain of the ledger for the append that follows (the last lock the transaction takes).
            long feedingId;
            var chain = LocksLedgerHead ? await ChainOfRoseAsync(connection, transaction, feeding.RoseId, cancellationToken) : 0;
            (string, object?)[] writes = LocksLedgerHead
                ? [.. parameters, ("@streak", decision.Streak), ("@chain", chain)]
                : [.. parameters, ("@streak", decision.Streak)];
            await using (var command = Sql.Command(connection, transaction, FeedingWritesSql, writes))
            await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
            {
                await Sql.ToRowsAsync(reader, cancellationToken);
                feedingId = await reader.ReadAsync(cancellationToken) ? Sql.Long(reader, 0) : throw new InvalidOperationException("The feeding was not written.");
                if (LocksLedgerHead)
                {
                    await reader.NextResultAsync(cancellationToken);
                    await Sql.ToRowsAsync(reader, cancellationToken);
                    LedgerDraft.HeadLocked(new LockedChain(chain, await ReadHeadAsync(reader, cancellationToken)));
                }
            }
            LedgerDraft.Record(new PendingLeaf(LedgerSources.FromFeeding(feeding.RoseId, feeding.AccountId, feeding.Now), LedgerSources.Feedings, feedingId));
            return new FeedOutcome(FeedCheck.Fed);
        }, cancellationToken);
        // The answer's account is read once the feeding is committed, outside the write transaction,
        // which so holds the writer for the feeding's own statements only.
        if (outcome.Check != FeedCheck.Fed)
            return outcome;
        var account = await ReadingAsync((connection, _) => ReadAccountAsync(connection, null, feeding.AccountId, cancellationToken), cancellationToken)
            ?? throw new InvalidOperationException("The account vanished after its feeding.");
        return outcome with { Account = account };
    }

    /// <summary>The feeding's reads, locking in order: the account's stock, an open gift of the rose past its time, the rose unless it has one.</summary>
    private string FeedingLocksSql => field ??= $"""
        SELECT water_num FROM accounts WHERE id = @account{ForUpdate};
        SELECT id FROM gifts WHERE rose_id = @rose AND accepted_at IS NULL AND returned_at IS NULL AND sent_at <= @expiredUpTo;
        SELECT {RoseSelectColumns} FROM roses WHERE id = @rose AND NOT EXISTS (
            SELECT 1 FROM gifts WHERE rose_id = @rose AND accepted_at IS NULL AND returned_at IS NULL AND sent_at <= @expiredUpTo){ForUpdate}
        """;

    /// <summary>The feeding's writes; the new feeding's id; on PostgreSQL the head of the rose's chain, locked.</summary>
    private string FeedingWritesSql => field ??= $"""
        UPDATE accounts SET water_num = water_num - 1 WHERE id = @account;
        UPDATE roses SET feeding_continues = @streak, status = @sprouted, last_feeding_at = @now WHERE id = @rose;
        INSERT INTO feedings (rose_id, feeder_id, fed_at, time_zone, address) VALUES (@rose, @account, @now, 0, @address) RETURNING id
        {(LocksLedgerHead ? ";\n" + LockedHeadSql : "")}
        """;

    public async Task<IReadOnlyList<FeedingRow>?> ReadFeedingsAsync(long accountId, string phone, int roseId, int limit, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        (string, object?)[] parameters = [.. VisibleRoseParameters(accountId, phone), ("@rose", roseId)];
        var visible = await Sql.ScalarAsync(connection, null, VisibleRoseIdSql, cancellationToken, parameters);
        if (visible is null)
            return null;

        var feedings = new List<FeedingRow>();
        await using var command = Sql.Command(connection, null, FeedingsOfRoseSql.For(limit), parameters);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
            feedings.Add(new FeedingRow(Sql.Int(reader, 0), Sql.Long(reader, 1), Sql.Long(reader, 2), Sql.Int(reader, 3), Sql.Text(reader, 4)));
        return feedings;
    }

    private static string VisibleRoseIdSql => field ??= $"SELECT r.id FROM roses r WHERE r.id = @rose AND {VisibleRose}";

    private static readonly LimitedSql FeedingsOfRoseSql = new("""
        SELECT rose_id, feeder_id, fed_at, time_zone, address FROM feedings
        WHERE rose_id = @rose ORDER BY fed_at DESC, id DESC
        """);

    // Made on first use: the parts it joins are statics of other parts of this class.
    private static string VisibleRoseSql => field ??= $"SELECT {RoseColumnsOf("r")} FROM roses r WHERE r.id = @rose AND {VisibleRose}";

    public async Task<RoseRow?> FindVisibleRoseAsync(long accountId, string phone, int roseId, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = Sql.Command(connection, null, VisibleRoseSql,
            [.. VisibleRoseParameters(accountId, phone), ("@rose", roseId)]);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        return await reader.ReadAsync(cancellationToken) ? ReadRose(reader) : null;
    }
}
