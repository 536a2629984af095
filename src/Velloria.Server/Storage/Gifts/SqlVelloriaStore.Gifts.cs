using System.Data.Common;
using Velloria.Server.Rules;

namespace Velloria.Server.Storage;

/// <summary>
/// Giving and accepting roses. A given rose stays in its giver's name with status 9 (in no garden)
/// while its gift is open; the gift row decides who gets it: the accept that marks it accepted, or
/// the return that marks it returned, whichever changes the open row first. Gifts past their time
/// are sent back by the gift-return job, in id order, and at once by any write that touches one (a
/// give, feeding or fusing of its rose, an accept of it); reads only show them as gone back.
/// </summary>
internal abstract partial class SqlVelloriaStore
{
    private const string OpenGift = "accepted_at IS NULL AND returned_at IS NULL";

    public Task<GiveOutcome> GiveRoseAsync(NewGift gift, CancellationToken cancellationToken) =>
        InTransactionAsync(async (connection, transaction) =>
        {
            await ReturnExpiredGiftOfRoseAsync(connection, transaction, gift.RoseId, gift.Now, cancellationToken);
            var rose = await FindRoseAsync(connection, transaction, gift.RoseId, cancellationToken, ForUpdate);
            var check = GiftRule.Give(rose, gift.SenderId);
            if (check != GiveCheck.Given)
                return new GiveOutcome(check);

            await Sql.ExecuteAsync(connection, transaction, "UPDATE roses SET status = @gift WHERE id = @rose", cancellationToken,
                ("@gift", RoseStatus.Gift), ("@rose", gift.RoseId));
            var giftId = Sql.ToLong(await Sql.ScalarAsync(connection, transaction, """
                INSERT INTO gifts (rose_id, sender_id, receiver_phone, message, sender_gps, sent_at, accepted_at, returned_at, rose_status)
                VALUES (@rose, @sender, @receiver, @message, @gps, @now, NULL, NULL, @status)
                RETURNING id
                """, cancellationToken,
                ("@rose", gift.RoseId), ("@sender", gift.SenderId), ("@receiver", gift.ReceiverPhone), ("@message", gift.Message),
                ("@gps", gift.SenderGps), ("@now", gift.Now), ("@status", rose!.Status)))!.Value;
            LedgerDraft.Record(new PendingLeaf(LedgerSources.FromGift((int)giftId, gift.RoseId, gift.SenderId, gift.Now), LedgerSources.Gifts, giftId));
            var account = await ReadAccountAsync(connection, transaction, gift.SenderId, cancellationToken)
                ?? throw new InvalidOperationException("The giver's account vanished during the give.");
            return new GiveOutcome(GiveCheck.Given, account, (int)giftId);
        }, cancellationToken);

    public Task<AcceptOutcome> AcceptGiftAsync(long accountId, int giftId, long now, CancellationToken cancellationToken) =>
        InTransactionAsync(async (connection, transaction) =>
        {
            var phone = await Sql.ScalarAsync(connection, transaction, "SELECT phone FROM accounts WHERE id = @id", cancellationToken, ("@id", accountId)) as string;
            if (phone is null)
                return new AcceptOutcome(AcceptCheck.NotFound);
            // The gift row is the arbiter between accepts and the return: it is locked first.
            var gift = await FindGiftAsync(connection, transaction, giftId, ForUpdate, cancellationToken);
            var check = GiftRule.Accept(gift, phone, now);
            if (check == AcceptCheck.Returned && gift!.ReturnedAt is null)
                await ReturnGiftAsync(connection, transaction, gift.Id, now, cancellationToken);
            if (check != AcceptCheck.Accepted)
                return new AcceptOutcome(check);

            await Sql.ExecuteAsync(connection, transaction, "UPDATE gifts SET accepted_at = @now WHERE id = @gift", cancellationToken,
                ("@now", now), ("@gift", giftId));
            var moved = await Sql.ExecuteAsync(connection, transaction,
                "UPDATE roses SET owner_id = @owner, status = @status WHERE id = @rose AND status = @gift", cancellationToken,
                ("@owner", accountId), ("@status", gift!.RoseStatus), ("@rose", gift.RoseId), ("@gift", RoseStatus.Gift));
            if (moved != 1)
                throw new InvalidOperationException($"The rose {gift.RoseId} of the open gift {giftId} was not in escrow.");
            await AppendRoseHistoryAsync(connection, transaction,
                new RoseHistoryEntry(gift.RoseId, RoseHistoryEvents.GiftAccepted, gift.SenderId, accountId, now, giftId), cancellationToken);
            var account = await ReadAccountAsync(connection, transaction, accountId, cancellationToken)
                ?? throw new InvalidOperationException("The receiver's account vanished during the accept.");
            return new AcceptOutcome(AcceptCheck.Accepted, account);
        }, cancellationToken);

    private static readonly LimitedSql SentGiftsSql = new("""
        SELECT g.id, g.rose_id, g.receiver_phone, g.message, g.sent_at, g.accepted_at, g.returned_at,
               CASE WHEN r.owner_id = g.sender_id THEN r.name ELSE '' END
        FROM gifts g JOIN roses r ON r.id = g.rose_id WHERE g.sender_id = @sender ORDER BY g.id DESC
        """);

    private static readonly LimitedSql ExpiredGiftsSql = new($"SELECT id FROM gifts WHERE {OpenGift} AND sent_at <= @expiredUpTo ORDER BY id");

    public Task<IReadOnlyList<SentGiftRecord>> ListSentGiftsAsync(long senderId, int limit, CancellationToken cancellationToken) =>
        ReadingAsync<IReadOnlyList<SentGiftRecord>>(async (connection, transaction) =>
        {
            var sent = new List<SentGiftRecord>();
            await using var command = Sql.Command(connection, transaction, SentGiftsSql.For(limit), ("@sender", senderId));
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            while (await reader.ReadAsync(cancellationToken))
                sent.Add(new SentGiftRecord(Sql.Int(reader, 0), Sql.Int(reader, 1), Sql.Text(reader, 2), Sql.Text(reader, 3),
                    Sql.Long(reader, 4), Sql.NullableLong(reader, 5), Sql.NullableLong(reader, 6), Sql.Text(reader, 7)));
            return sent;
        }, cancellationToken);

    public Task<int> ReturnExpiredGiftsAsync(long now, int limit, CancellationToken cancellationToken) =>
        InTransactionAsync(async (connection, transaction) =>
        {
            var due = new List<int>();
            await using (var command = Sql.Command(connection, transaction, ExpiredGiftsSql.For(limit), ("@expiredUpTo", GiftRule.ExpiredUpTo(now))))
            await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
            {
                while (await reader.ReadAsync(cancellationToken))
                    due.Add(Sql.Int(reader, 0));
            }
            var returned = 0;
            foreach (var giftId in due)
            {
                if (await ReturnGiftAsync(connection, transaction, giftId, now, cancellationToken))
                    returned++;
            }
            return returned;
        }, cancellationToken);

    /// <summary>Sends back the rose's open gift if it is past its time, before a write acts on the rose.</summary>
    protected async Task ReturnExpiredGiftOfRoseAsync(DbConnection connection, DbTransaction transaction, int roseId, long now, CancellationToken cancellationToken)
    {
        var expired = Sql.ToLong(await Sql.ScalarAsync(connection, transaction, $"""
            SELECT id FROM gifts WHERE rose_id = @rose AND {OpenGift} AND sent_at <= @expiredUpTo
            """, cancellationToken, ("@rose", roseId), ("@expiredUpTo", GiftRule.ExpiredUpTo(now))));
        if (expired is { } giftId)
            await ReturnGiftAsync(connection, transaction, (int)giftId, now, cancellationToken);
    }

    /// <summary>
    /// Sends one gift back, if it is still open and past its time: it is marked returned and its rose
    /// goes back to its giver's garden with the status it had, with a history row. The statement that
    /// still finds it open decides, so a gift is returned exactly once, whoever tries at the same time.
    /// </summary>
    private static async Task<bool> ReturnGiftAsync(DbConnection connection, DbTransaction transaction, int giftId, long now, CancellationToken cancellationToken)
    {
        int roseId, status;
        long senderId;
        string receiver;
        await using (var command = Sql.Command(connection, transaction, $"""
            UPDATE gifts SET returned_at = @now
            WHERE id = @gift AND {OpenGift} AND sent_at <= @expiredUpTo
            RETURNING rose_id, rose_status, sender_id, receiver_phone
            """, ("@now", now), ("@gift", giftId), ("@expiredUpTo", GiftRule.ExpiredUpTo(now))))
        await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
        {
            if (!await reader.ReadAsync(cancellationToken))
                return false;
            (roseId, status, senderId, receiver) = (Sql.Int(reader, 0), Sql.Int(reader, 1), Sql.Long(reader, 2), Sql.Text(reader, 3));
        }
        var back = await Sql.ExecuteAsync(connection, transaction,
            "UPDATE roses SET status = @status WHERE id = @rose AND owner_id = @sender AND status = @gift", cancellationToken,
            ("@status", status), ("@rose", roseId), ("@sender", senderId), ("@gift", RoseStatus.Gift));
        if (back != 1)
            throw new InvalidOperationException($"The rose {roseId} of the expired gift {giftId} was not in escrow.");
        // The rose stayed in its giver's name while it was on offer: the record says so, and to whom it went unaccepted.
        await AppendRoseHistoryAsync(connection, transaction, new RoseHistoryEntry(roseId, RoseHistoryEvents.GiftReturned, senderId,
            senderId, now, giftId, "not accepted within 7 days by " + receiver), cancellationToken);
        return true;
    }

    private static async Task<GiftState?> FindGiftAsync(DbConnection connection, DbTransaction transaction, int giftId, string lockClause, CancellationToken cancellationToken)
    {
        await using var command = Sql.Command(connection, transaction,
            $"SELECT id, rose_id, sender_id, receiver_phone, sent_at, accepted_at, returned_at, rose_status FROM gifts WHERE id = @gift{lockClause}",
            ("@gift", giftId));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        return await reader.ReadAsync(cancellationToken)
            ? new GiftState(Sql.Int(reader, 0), Sql.Int(reader, 1), Sql.Long(reader, 2), Sql.Text(reader, 3), Sql.Long(reader, 4),
                Sql.NullableLong(reader, 5), Sql.NullableLong(reader, 6), Sql.Int(reader, 7))
            : null;
    }
}
