using System.Data.Common;

namespace Velloria.Server.Storage;

/// <summary>
/// Brings the stored phone numbers into their E.164 form, once, inside the migration transaction of
/// the version that introduced it. Where several accounts turn out to have one number, none is
/// merged or deleted: the account that already holds the E.164 text keeps it (else the oldest
/// account takes it), and the others are marked duplicates of it for an operator to settle
/// (<c>accounts duplicates</c>). Texts that are no mobile number stay as they are; no sign-in can
/// reach them any more. Gifts waiting for a number move to its E.164 form too.
/// </summary>
internal static class PhoneNumberMigration
{
    /// <summary>The changes for <paramref name="accounts"/> (id and stored number); accounts that stay as they are are left out.</summary>
    public static IReadOnlyList<PhoneChange> Plan(IReadOnlyList<(long Id, string Phone)> accounts, Func<string, string?> normalize)
    {
        var changes = new List<PhoneChange>();
        var groups = accounts
            .Select(a => (a.Id, a.Phone, Number: normalize(a.Phone)))
            .Where(a => a.Number is not null)
            .GroupBy(a => a.Number!, StringComparer.Ordinal);
        foreach (var group in groups)
        {
            var members = group.OrderBy(a => a.Id).ToList();
            var holder = members.FirstOrDefault(a => a.Phone == group.Key);
            var keeper = holder.Phone is not null ? holder : members[0];
            if (keeper.Phone != group.Key)
                changes.Add(new PhoneChange(keeper.Id, group.Key, null));
            changes.AddRange(members.Where(a => a.Id != keeper.Id).Select(a => new PhoneChange(a.Id, null, keeper.Id)));
        }
        return changes.OrderBy(c => c.AccountId).ToList();
    }

    public static async Task ApplyAsync(DbConnection connection, DbTransaction transaction, Func<string, string?> normalize, CancellationToken cancellationToken)
    {
        var accounts = new List<(long, string)>();
        await using (var command = Sql.Command(connection, transaction, "SELECT id, phone FROM accounts ORDER BY id"))
        await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
        {
            while (await reader.ReadAsync(cancellationToken))
                accounts.Add((Sql.Long(reader, 0), Sql.Text(reader, 1)));
        }
        foreach (var change in Plan(accounts, normalize))
        {
            if (change.NewPhone is { } phone)
                await Sql.ExecuteAsync(connection, transaction,
                    "UPDATE accounts SET phone_as_sent = phone, phone = @phone WHERE id = @id", cancellationToken,
                    ("@phone", phone), ("@id", change.AccountId));
            else
                await Sql.ExecuteAsync(connection, transaction,
                    "UPDATE accounts SET duplicate_of = @of WHERE id = @id", cancellationToken,
                    ("@of", change.DuplicateOf), ("@id", change.AccountId));
        }

        var receivers = new List<string>();
        await using (var command = Sql.Command(connection, transaction, "SELECT DISTINCT receiver_phone FROM gifts"))
        await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
        {
            while (await reader.ReadAsync(cancellationToken))
                receivers.Add(Sql.Text(reader, 0));
        }
        foreach (var receiver in receivers)
        {
            if (normalize(receiver) is { } number && number != receiver)
                await Sql.ExecuteAsync(connection, transaction,
                    "UPDATE gifts SET receiver_phone = @number WHERE receiver_phone = @text", cancellationToken,
                    ("@number", number), ("@text", receiver));
        }
    }
}
