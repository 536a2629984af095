/*
 * Gathers what operators see about one account, found by its phone number, into a single report by
 * running several small reads one after another inside one transaction.
 */
namespace Velloria.Server.Storage;

/// <summary>Reading an account for operators.</summary>
internal abstract partial class SqlVelloriaStore
{
    public Task<AccountReport?> ReadAccountReportAsync(string phone, CancellationToken cancellationToken) =>
        InTransactionAsync(async (connection, transaction) =>
        {
            // The phone is only the way in; the later queries go by the account id found here.
            var id = Sql.ToLong(await Sql.ScalarAsync(connection, transaction, "SELECT id FROM accounts WHERE phone = @phone", cancellationToken,
                ("@phone", phone)));
            // Null covers both an unknown phone and an id for which no account could be read.
            if (id is not { } accountId || await ReadAccountAsync(connection, transaction, accountId, cancellationToken) is not { } account)
                return null;
            // Taken once, in Unix milliseconds like the stored times, to tell live sessions from
            // expired ones.
            var now = clock.UtcNow.ToUnixTimeMilliseconds();
            (string, object?) who = ("@account", accountId);

            var createdAt = Sql.ToLong(await Sql.ScalarAsync(connection, transaction, "SELECT created_at FROM accounts WHERE id = @account", cancellationToken, who)) ?? 0;
            // Lists just the gifts that meet the shared OpenGift condition, oldest id first.
            var sent = new List<SentGiftRow>();
            await using (var command = Sql.Command(connection, transaction, $"""
                SELECT id, rose_id, receiver_phone, sent_at FROM gifts WHERE sender_id = @account AND {OpenGift} ORDER BY id
                """, who))
            await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
            {
                while (await reader.ReadAsync(cancellationToken))
                    sent.Add(new SentGiftRow(Sql.Int(reader, 0), Sql.Int(reader, 1), Sql.Text(reader, 2), Sql.Long(reader, 3)));
            }
            // A session expiring exactly now is no longer counted.
            var sessions = Sql.ToLong(await Sql.ScalarAsync(connection, transaction,
                "SELECT COUNT(*) FROM sessions WHERE account_id = @account AND expires_at > @now", cancellationToken, who, ("@now", now))) ?? 0;
            // Signed-out devices are included, because SignOutAsync keeps their rows.
            var devices = Sql.ToLong(await Sql.ScalarAsync(connection, transaction,
                "SELECT COUNT(*) FROM device_credentials WHERE account_id = @account", cancellationToken, who)) ?? 0;
            // Sums uses instead of counting rows, as one row covers repeated redemptions of a
            // code: rows with 2 and 1 uses give 3. COALESCE turns the NULL sum of no rows into 0.
            var redemptions = Sql.ToLong(await Sql.ScalarAsync(connection, transaction,
                "SELECT COALESCE(SUM(uses), 0) FROM exchange_redemptions WHERE account_id = @account", cancellationToken, who)) ?? 0;
            return new AccountReport(account, createdAt, sent, (int)sessions, (int)devices, (int)redemptions);
        }, cancellationToken);
}
