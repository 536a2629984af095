/*
 * Answers operators' questions about accounts, spent budgets and duplicate phone numbers. The
 * account report runs all its queries on the connection and transaction that ReadingAsync hands
 * it, while the other methods open a connection of their own and read without a transaction. The
 * lists are built in memory before they are returned, except the account phones, which are
 * streamed row by row.
 */
using Velloria.Server.Rules;

namespace Velloria.Server.Storage;

/// <summary>Reading an account for operators.</summary>
internal abstract partial class SqlVelloriaStore
{
    public Task<AccountReport?> ReadAccountReportAsync(string phone, CancellationToken cancellationToken) =>
        ReadingAsync(async (connection, transaction) =>
        {
            var id = Sql.ToLong(await Sql.ScalarAsync(connection, transaction, "SELECT id FROM accounts WHERE phone = @phone", cancellationToken,
                ("@phone", phone)));
            // Two lookups can end in null: no account has exactly this phone text, or
            // ReadAccountAsync finds nothing for the id. Returning here keeps the later queries
            // from reporting zeros for an account that isn't there.
            if (id is not { } accountId || await ReadAccountAsync(connection, transaction, accountId, cancellationToken) is not { } account)
                return null;
            // One clock reading serves both the gift and the session cut-off, so both are judged
            // at the same instant.
            var now = clock();
            (string, object?) who = ("@account", accountId);

            var createdAt = Sql.ToLong(await Sql.ScalarAsync(connection, transaction, "SELECT created_at FROM accounts WHERE id = @account", cancellationToken, who)) ?? 0;
            var sent = new List<SentGiftRow>();
            // The bound is strict: with a cut-off of 1000, a gift sent at 1000 is left out and one
            // sent at 1001 is listed. OpenGift is spliced in as SQL text, whereas the values
            // travel as parameters.
            await using (var command = Sql.Command(connection, transaction, $"""
                SELECT id, rose_id, receiver_phone, sent_at FROM gifts WHERE sender_id = @account AND {OpenGift} AND sent_at > @expiredUpTo ORDER BY id
                """, who, ("@expiredUpTo", GiftRule.ExpiredUpTo(now))))
            await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
            {
                while (await reader.ReadAsync(cancellationToken))
                    sent.Add(new SentGiftRow(Sql.Int(reader, 0), Sql.Int(reader, 1), Sql.Text(reader, 2), Sql.Long(reader, 3)));
            }
            var sessions = Sql.ToLong(await Sql.ScalarAsync(connection, transaction,
                "SELECT COUNT(*) FROM sessions WHERE account_id = @account AND expires_at > @now", cancellationToken, who, ("@now", now))) ?? 0;
            var devices = new List<DeviceRow>();
            // Signed-out devices are listed too, told apart by a non-null revoked_at; id settles
            // the order of equal creation times.
            await using (var command = Sql.Command(connection, transaction,
                "SELECT device_id, created_at, rotated_at, revoked_at FROM device_credentials WHERE account_id = @account ORDER BY created_at, id", who))
            await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
            {
                while (await reader.ReadAsync(cancellationToken))
                    devices.Add(new DeviceRow(Sql.Text(reader, 0), Sql.Long(reader, 1), Sql.Long(reader, 2), Sql.NullableLong(reader, 3)));
            }
            // Adds up uses rather than counting rows, so rows with 2 and 3 uses give 5. SUM over
            // no rows is NULL, which COALESCE turns into 0.
            var redemptions = Sql.ToLong(await Sql.ScalarAsync(connection, transaction,
                "SELECT COALESCE(SUM(uses), 0) FROM exchange_redemptions WHERE account_id = @account", cancellationToken, who)) ?? 0;
            return new AccountReport(account, createdAt, sent, (int)sessions, devices, (int)redemptions);
        }, cancellationToken);

    public async Task<IReadOnlyList<IReadOnlyList<long>>> ReadBudgetSpendsAsync(IReadOnlyList<BudgetCharge> charges, long now, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        var spends = new List<IReadOnlyList<long>>();
        // Charges are read one after another on the shared connection, so result i belongs to
        // charge i, and no charges give an empty list.
        foreach (var charge in charges)
            spends.Add(await ReadSpendsAsync(connection, null, charge.Scope, charge.Subject, now, charge.Limit.WindowMs, cancellationToken));
        return spends;
    }

    public async Task<IReadOnlyList<DuplicateAccount>> ListDuplicateAccountsAsync(CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        // The inner join drops accounts whose duplicate_of is null or matches no account; a keeper
        // with two duplicates appears in two rows.
        await using var command = Sql.Command(connection, null, """
            SELECT d.id, d.phone, d.created_at, k.id, k.phone, k.phone_as_sent, k.created_at
            FROM accounts d JOIN accounts k ON k.id = d.duplicate_of
            ORDER BY d.id
            """);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        var duplicates = new List<DuplicateAccount>();
        while (await reader.ReadAsync(cancellationToken))
            duplicates.Add(new DuplicateAccount(Sql.Long(reader, 0), Sql.Text(reader, 1), Sql.Long(reader, 2), Sql.Long(reader, 3), Sql.Text(reader, 4),
                reader.IsDBNull(5) ? null : reader.GetString(5), Sql.Long(reader, 6)));
        return duplicates;
    }

    /// <summary>
    /// Nothing is opened until enumeration starts, and the connection and reader then stay open
    /// until the caller finishes or disposes the enumerator.
    /// </summary>
    public async IAsyncEnumerable<(long Id, string Phone)> ListAccountPhonesAsync([System.Runtime.CompilerServices.EnumeratorCancellation] CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = Sql.Command(connection, null, "SELECT id, phone FROM accounts ORDER BY id");
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
            yield return (Sql.Long(reader, 0), Sql.Text(reader, 1));
    }
}
