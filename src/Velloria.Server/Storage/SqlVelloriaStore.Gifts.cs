using System.Data.Common;
using Velloria.Server.Gifts;

namespace Velloria.Server.Storage;

/// <summary>
/// Giving and accepting roses. A given rose stays in its giver's name with status 9 (in no garden)
/// while its gift is open; the gift row decides who gets it: the accept that marks it accepted, or
/// the return that marks it returned, whichever changes the open row first. Gifts past their time
/// go back lazily: every transaction that reads an account returns the expired gifts its account
/// sent or was sent before it reads, so no answer shows an expired gift and no expired gift can be
/// accepted.
/// </summary>
internal abstract partial class SqlVelloriaStore
{
    private const string OpenGift = "accepted_at IS NULL AND returned_at IS NULL";

    public Task<GiveOutcome> GiveRoseAsync(NewGift gift, CancellationToken cancellationToken) =>
        InTransactionAsync(async (connection, transaction) =>
        {
            await ReturnExpiredGiftsAsync(connection, transaction, gift.SenderId, gift.Now, cancellationToken);
            var status = Sql.ToLong(await Sql.ScalarAsync(connection, transaction,
                "SELECT status FROM roses WHERE id = @rose AND owner_id = @owner", cancellationToken,
                ("@rose", gift.RoseId), ("@owner", gift.SenderId)));
            if (status is null)
                return new GiveOutcome(GiveCheck.NotYours);
            if (status == RoseStatus.Gift)
                return new GiveOutcome(GiveCheck.OnOffer);

            // Only the give that still finds the rose as it was read takes it out of the garden.
            var taken = await Sql.ExecuteAsync(connection, transaction,
                "UPDATE roses SET status = @gift WHERE id = @rose AND owner_id = @owner AND status = @was", cancellationToken,
                ("@gift", RoseStatus.Gift), ("@rose", gift.RoseId), ("@owner", gift.SenderId), ("@was", status));
            if (taken == 0)
                return new GiveOutcome(GiveCheck.OnOffer);

            var giftId = Sql.ToLong(await Sql.ScalarAsync(connection, transaction, """
                INSERT INTO gifts (rose_id, sender_id, receiver_phone, message, sender_gps, sent_at, accepted_at, returned_at, rose_status)
                VALUES (@rose, @sender, @receiver, @message, @gps, @now, NULL, NULL, @status)
                RETURNING id
                """, cancellationToken,
                ("@rose", gift.RoseId), ("@sender", gift.SenderId), ("@receiver", gift.ReceiverPhone), ("@message", gift.Message),
                ("@gps", gift.SenderGps), ("@now", gift.Now), ("@status", (int)status.Value)))!.Value;
            var account = await ReadAccountAsync(connection, transaction, gift.SenderId, cancellationToken)
                ?? throw new InvalidOperationException("The giver's account vanished during the give.");
            return new GiveOutcome(GiveCheck.Given, account, (int)giftId);
        }, cancellationToken);

    public Task<AcceptOutcome> AcceptGiftAsync(long accountId, int giftId, long now, CancellationToken cancellationToken) =>
        InTransactionAsync(async (connection, transaction) =>
        {
            var phone = await PhoneOfAsync(connection, transaction, accountId, cancellationToken);
            if (phone is null)
                return new AcceptOutcome(AcceptCheck.NotFound);
            await ReturnExpiredGiftsAsync(connection, transaction, accountId, now, cancellationToken);

            // The one statement that finds the gift open, addressed to the caller and in time accepts it.
            int roseId, roseStatus;
            long senderId;
            await using (var command = Sql.Command(connection, transaction, $"""
                UPDATE gifts SET accepted_at = @now
                WHERE id = @gift AND receiver_phone = @phone AND {OpenGift} AND sent_at > @expiredFrom
                RETURNING rose_id, rose_status, sender_id
                """, ("@now", now), ("@gift", giftId), ("@phone", phone), ("@expiredFrom", now - GiftPolicy.OfferLifetimeMs)))
            await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
            {
                if (!await reader.ReadAsync(cancellationToken))
                {
                    await reader.DisposeAsync();
                    return new AcceptOutcome(await ExplainClosedGiftAsync(connection, transaction, giftId, phone, cancellationToken));
                }
                (roseId, roseStatus, senderId) = (Sql.Int(reader, 0), Sql.Int(reader, 1), Sql.Long(reader, 2));
            }

            var moved = await Sql.ExecuteAsync(connection, transaction,
                "UPDATE roses SET owner_id = @owner, status = @status WHERE id = @rose AND status = @gift", cancellationToken,
                ("@owner", accountId), ("@status", roseStatus), ("@rose", roseId), ("@gift", RoseStatus.Gift));
            if (moved != 1)
                throw new InvalidOperationException($"The rose {roseId} of the open gift {giftId} was not in escrow.");
            await AppendRoseHistoryAsync(connection, transaction,
                new RoseHistoryEntry(roseId, RoseHistoryEvents.GiftAccepted, senderId, accountId, now, giftId), cancellationToken);
            var account = await ReadAccountAsync(connection, transaction, accountId, cancellationToken)
                ?? throw new InvalidOperationException("The receiver's account vanished during the accept.");
            return new AcceptOutcome(AcceptCheck.Accepted, account);
        }, cancellationToken);

    /// <summary>
    /// Sends back every open gift past its time that the account gave or that waits for its phone:
    /// the gift is marked returned and its rose goes back to its giver's garden with the status it had.
    /// The gifts are found without locks and then closed one by one in the order of their ids, each
    /// by a statement that still finds it open and expired, so transactions returning overlapping
    /// gifts at once take their locks in one order and never wait on each other in a circle.
    /// </summary>
    protected async Task ReturnExpiredGiftsAsync(DbConnection connection, DbTransaction transaction, long accountId, long now, CancellationToken cancellationToken)
    {
        var expiredFrom = now - GiftPolicy.OfferLifetimeMs;
        var due = new List<int>();
        await using (var command = Sql.Command(connection, transaction, $"""
            SELECT id FROM gifts
            WHERE {OpenGift} AND sent_at <= @expiredFrom
              AND (sender_id = @account OR receiver_phone = (SELECT phone FROM accounts WHERE id = @account))
            ORDER BY id
            """, ("@expiredFrom", expiredFrom), ("@account", accountId)))
        await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
        {
            while (await reader.ReadAsync(cancellationToken))
                due.Add(Sql.Int(reader, 0));
        }

        foreach (var giftId in due)
        {
            int roseId, status;
            long senderId;
            string receiver;
            await using (var command = Sql.Command(connection, transaction, $"""
                UPDATE gifts SET returned_at = @now
                WHERE id = @gift AND {OpenGift} AND sent_at <= @expiredFrom
                RETURNING rose_id, rose_status, sender_id, receiver_phone
                """, ("@now", now), ("@gift", giftId), ("@expiredFrom", expiredFrom)))
            await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
            {
                // Another transaction closed it in the meantime.
                if (!await reader.ReadAsync(cancellationToken))
                    continue;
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
        }
    }

    private static async Task<AcceptCheck> ExplainClosedGiftAsync(DbConnection connection, DbTransaction transaction, int giftId, string phone, CancellationToken cancellationToken)
    {
        await using var command = Sql.Command(connection, transaction,
            "SELECT accepted_at, returned_at FROM gifts WHERE id = @gift AND receiver_phone = @phone", ("@gift", giftId), ("@phone", phone));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        if (!await reader.ReadAsync(cancellationToken))
            return AcceptCheck.NotFound;
        if (!reader.IsDBNull(0))
            return AcceptCheck.AlreadyAccepted;
        return AcceptCheck.Returned;
    }

    private static async Task<string?> PhoneOfAsync(DbConnection connection, DbTransaction transaction, long accountId, CancellationToken cancellationToken) =>
        await Sql.ScalarAsync(connection, transaction, "SELECT phone FROM accounts WHERE id = @id", cancellationToken, ("@id", accountId)) as string;
}
