using System.Data.Common;
using Velloria.Ledger;

namespace Velloria.Server.Storage;

/// <summary>
/// The history of each rose (rose_history): every creation and every change of owner, appended by
/// the operation that makes it, inside that operation's transaction, so a rose never changes hands
/// without its record and no record outlives a change that was rolled back. Each row is also an
/// event of the ledger, appended with it.
/// </summary>
internal abstract partial class SqlVelloriaStore
{
    /// <summary>
    /// Appends <paramref name="entry"/> to its rose's history on the caller's connection and
    /// transaction, and records its event for the ledger (a creation with the rose's parents and
    /// genes). Call it in the same transaction as the creation or change of owner it records.
    /// </summary>
    protected static async Task AppendRoseHistoryAsync(DbConnection connection, DbTransaction transaction, RoseHistoryEntry entry, CancellationToken cancellationToken)
    {
        var id = Sql.ToLong(await Sql.ScalarAsync(connection, transaction, """
            INSERT INTO rose_history (rose_id, event, from_account_id, to_account_id, gift_id, note, at)
            VALUES (@rose, @event, @from, @to, @gift, @note, @at)
            RETURNING id
            """, cancellationToken,
            ("@rose", entry.RoseId), ("@event", entry.Event), ("@from", entry.FromAccountId), ("@to", entry.ToAccountId),
            ("@gift", entry.GiftId), ("@note", entry.Note), ("@at", entry.At)))!.Value;
        var origin = LedgerEventKinds.Creates(entry.Event) ? await ReadRoseOriginAsync(connection, transaction, entry.RoseId, cancellationToken) : null;
        LedgerDraft.Record(new PendingLeaf(
            LedgerSources.FromHistory(entry.Event, entry.At, entry.RoseId, entry.FromAccountId, entry.ToAccountId, entry.GiftId, origin),
            LedgerSources.History, id));
    }

    /// <summary>The parents and genes a rose was created with.</summary>
    private static async Task<RoseOrigin> ReadRoseOriginAsync(DbConnection connection, DbTransaction transaction, int roseId, CancellationToken cancellationToken)
    {
        await using var command = Sql.Command(connection, transaction, $"SELECT parent1, parent2, {GeneColumns} FROM roses WHERE id = @rose", ("@rose", roseId));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        if (!await reader.ReadAsync(cancellationToken))
            throw new InvalidOperationException($"The rose {roseId} whose creation is recorded does not exist.");
        return ReadOrigin(reader, 0);
    }

    /// <summary>A rose's origin from the columns parent1, parent2 and the gene columns, from <paramref name="first"/> on.</summary>
    private static RoseOrigin ReadOrigin(DbDataReader reader, int first)
    {
        var genes = new int[RoseGeneColumns.Names.Count];
        for (var i = 0; i < genes.Length; i++)
            genes[i] = Sql.Int(reader, first + 2 + i);
        return new RoseOrigin(Sql.Int(reader, first), Sql.Int(reader, first + 1), genes);
    }

    public async Task<RoseHistory?> ReadRoseHistoryAsync(int roseId, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        var rose = await FindRoseAsync(connection, null, roseId, cancellationToken);
        if (rose is null)
            return null;

        var events = new List<RoseHistoryRow>();
        await using var command = Sql.Command(connection, null, """
            SELECT h.id, h.rose_id, h.event, h.from_account_id, f.name, h.to_account_id, t.name, h.gift_id, h.note, h.at
            FROM rose_history h
            LEFT JOIN accounts f ON f.id = h.from_account_id
            JOIN accounts t ON t.id = h.to_account_id
            WHERE h.rose_id = @rose ORDER BY h.id
            """, ("@rose", roseId));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
            events.Add(new RoseHistoryRow(Sql.Long(reader, 0), Sql.Int(reader, 1), Sql.Text(reader, 2), Sql.NullableLong(reader, 3),
                Sql.Text(reader, 4), Sql.Long(reader, 5), Sql.Text(reader, 6), reader.IsDBNull(7) ? null : Sql.Int(reader, 7),
                Sql.Text(reader, 8), Sql.Long(reader, 9)));
        return new RoseHistory(rose, events);
    }
}
