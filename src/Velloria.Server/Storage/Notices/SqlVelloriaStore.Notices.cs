/*
 * Serves an account's notices page by page from the rose history. One statement, built once from
 * NoticeRule's events, does the filtering and picks the other person's phone; ListNoticesAsync
 * runs it through ReadingAsync and maps the rows by column position.
 */
using Velloria.Server.Rules;

namespace Velloria.Server.Storage;

/// <summary>An account's notices, read from the rose history by the two indexes on its accounts.</summary>
internal abstract partial class SqlVelloriaStore
{
    // The events of NoticeRule, as SQL: the event names are the rule's constants, never a caller's text.
    private static readonly string NoticeFilter =
        "((h.to_account_id = @account AND h.event IN (" + string.Join(", ", NoticeRule.ToEvents.Select(e => "'" + e + "'")) + "))" +
        " OR (h.from_account_id = @account AND h.to_account_id <> @account AND h.event = '" + NoticeRule.FromEvent + "'))";

    /// <summary>
    /// Must stay below NoticeFilter: static fields are initialised in textual order, and the filter
    /// would still be null here. The column order is what the reader in ListNoticesAsync relies on.
    /// </summary>
    private static readonly LimitedSql NoticesSql = new($"""
        SELECT h.id, h.event, h.rose_id, h.at, h.from_account_id, h.to_account_id,
               CASE WHEN h.event = 'gift_accepted' THEN t.phone WHEN h.event = 'gift_returned' THEN g.receiver_phone ELSE '' END
        FROM rose_history h
        LEFT JOIN accounts t ON t.id = h.to_account_id
        LEFT JOIN gifts g ON g.id = h.gift_id
        WHERE {NoticeFilter} AND h.id < @before
        ORDER BY h.id DESC
        """);

    public Task<NoticePage> ListNoticesAsync(long accountId, long before, int limit, CancellationToken cancellationToken) =>
        ReadingAsync(async (connection, transaction) =>
        {
            var notices = new List<NoticeRecord>();
            // One row more than asked for shows whether older notices remain, without a second
            // count: for a limit of 20 it reads up to 21.
            await using var command = Sql.Command(connection, transaction, NoticesSql.For(limit + 1), ("@account", accountId), ("@before", before));
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            while (await reader.ReadAsync(cancellationToken))
                notices.Add(new NoticeRecord(Sql.Long(reader, 0), Sql.Text(reader, 1), Sql.Int(reader, 2), Sql.Long(reader, 3),
                    Sql.NullableLong(reader, 4), Sql.Long(reader, 5), Sql.Text(reader, 6)));
            var more = notices.Count > limit;
            // The extra row is the last and so the oldest; the next page finds it again when
            // before is the id of the last notice kept.
            if (more) notices.RemoveAt(notices.Count - 1);
            return new NoticePage(notices, more);
        }, cancellationToken);
}
