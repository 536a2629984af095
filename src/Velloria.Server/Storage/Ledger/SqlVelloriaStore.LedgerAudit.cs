using System.Data.Common;
using System.Runtime.CompilerServices;
using Velloria.Ledger;

namespace Velloria.Server.Storage;

/// <summary>
/// The rows of the history as events of the ledger: appended all at once when the ledger is made
/// (the events recorded before it, in the order they happened), and held to their leaves when the
/// ledger is verified, beside the recomputation of the whole tree (<see cref="LogAudit"/>).
/// </summary>
internal abstract partial class SqlVelloriaStore
{
    /// <summary>A row of the history, the event it makes, and the leaf that records it (none: null).</summary>
    private sealed record SourceRow(string Table, long Id, LedgerEvent Event, long? LeafIndex, byte[]? Leaf);

    private static string SourcesSql(string table, bool withLeaves)
    {
        var leaf = withLeaves ? ", l.leaf_index, l.leaf" : "";
        var join = withLeaves ? $" LEFT JOIN ledger_entries l ON l.source_table = '{table}' AND l.source_id = s.id" : "";
        return table switch
        {
            LedgerSources.History => $"""
                SELECT s.id, s.event, s.at, s.rose_id, s.from_account_id, s.to_account_id, s.gift_id, r.parent1, r.parent2, {RoseGeneColumnsOf("r")}{leaf}
                FROM rose_history s JOIN roses r ON r.id = s.rose_id{join}
                """,
            LedgerSources.Feedings => $"SELECT s.id, s.rose_id, s.feeder_id, s.fed_at{leaf} FROM feedings s{join}",
            LedgerSources.Gifts => $"SELECT s.id, s.rose_id, s.sender_id, s.sent_at{leaf} FROM gifts s{join}",
            _ => throw new ArgumentOutOfRangeException(nameof(table), table, "The ledger records no rows of this table."),
        };
    }

    private static string RoseGeneColumnsOf(string alias) => string.Join(", ", RoseGeneColumns.Names.Select(c => alias + "." + c));

    private static async IAsyncEnumerable<SourceRow> ReadSourcesAsync(DbConnection connection, DbTransaction? transaction, string table, bool withLeaves,
        [EnumeratorCancellation] CancellationToken cancellationToken)
    {
        await using var command = Sql.Command(connection, transaction, SourcesSql(table, withLeaves));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
        {
            var id = Sql.Long(reader, 0);
            int next;
            LedgerEvent e;
            switch (table)
            {
                case LedgerSources.History:
                    var kind = Sql.Text(reader, 1);
                    var origin = ReadOrigin(reader, 7);
                    e = LedgerSources.FromHistory(kind, Sql.Long(reader, 2), Sql.Int(reader, 3), Sql.NullableLong(reader, 4), Sql.Long(reader, 5),
                        reader.IsDBNull(6) ? null : Sql.Int(reader, 6), LedgerEventKinds.Creates(kind) ? origin : null);
                    next = 9 + RoseGeneColumns.Names.Count;
                    break;
                case LedgerSources.Feedings:
                    e = LedgerSources.FromFeeding(Sql.Int(reader, 1), Sql.Long(reader, 2), Sql.Long(reader, 3));
                    next = 4;
                    break;
                default:
                    e = LedgerSources.FromGift((int)id, Sql.Int(reader, 1), Sql.Long(reader, 2), Sql.Long(reader, 3));
                    next = 4;
                    break;
            }
            yield return withLeaves && !reader.IsDBNull(next)
                ? new SourceRow(table, id, e, Sql.Long(reader, next), Sql.Bytes(reader, next + 1))
                : new SourceRow(table, id, e, null, null);
        }
    }

    /// <summary>
    /// Right after the ledger's tables are made: the head row of an empty log, then every event the
    /// history holds, appended in the order they happened (by time, then history, feedings, gifts,
    /// then id), in the migration's transaction.
    /// </summary>
    private async Task StartLedgerAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken)
    {
        await CreateLedgerHeadAsync(connection, transaction, cancellationToken);
        var rows = new List<SourceRow>();
        foreach (var table in LedgerSources.Tables)
        {
            await foreach (var row in ReadSourcesAsync(connection, transaction, table, withLeaves: false, cancellationToken))
                rows.Add(row);
        }
        var ordered = rows
            .OrderBy(r => r.Event.At)
            .ThenBy(r => LedgerSources.OrderOf(r.Table))
            .ThenBy(r => r.Id)
            .Select(r => new PendingLeaf(r.Event, r.Table, r.Id))
            .ToList();
        if (ordered.Count > 0)
            await AppendLeavesAsync(connection, transaction, ordered, lockedHead: null, cancellationToken);
    }

    public async Task<LogAuditReport> AuditLedgerAsync(LedgerPublicKey key, CancellationToken cancellationToken)
    {
        // One connection for each stream the audit reads at once: PostgreSQL runs one statement at a
        // time on a connection.
        await using var leaves = await OpenAsync(cancellationToken);
        await using var heads = await OpenAsync(cancellationToken);
        return await AuditLedgerAsync(leaves, heads, key, cancellationToken);
    }

    /// <summary>
    /// The audit on open connections (SQLite may take one connection for both: it steps several
    /// statements at once). The heads signed before the log's head is read are all it takes, and only
    /// leaves below that head: a server writing meanwhile adds nothing it judges.
    /// </summary>
    /// <param name="key">The server's public key; null: the heads' signatures are not checked.</param>
    public static async Task<LogAuditReport> AuditLedgerAsync(DbConnection leaves, DbConnection heads, LedgerPublicKey? key, CancellationToken cancellationToken)
    {
        var lastHead = Sql.ToLong(await Sql.ScalarAsync(heads, null, "SELECT MAX(id) FROM ledger_tree_heads", cancellationToken)) ?? 0;
        var tree = await ReadFrontierAsync(leaves, null, HeadSql, cancellationToken);
        var report = await LogAudit.RunAsync(tree.Size, tree.ToBytes(), KeptLeavesAsync(leaves, tree.Size, cancellationToken),
            KeptHeadsAsync(heads, lastHead, cancellationToken), key, cancellationToken);
        await AuditSourcesAsync(leaves, tree.Size, report, cancellationToken);
        return report;
    }

    private static async IAsyncEnumerable<KeptLeaf> KeptLeavesAsync(DbConnection connection, long size, [EnumeratorCancellation] CancellationToken cancellationToken)
    {
        await using var command = Sql.Command(connection, null,
            "SELECT leaf_index, leaf, leaf_hash, nodes FROM ledger_entries WHERE leaf_index < @size ORDER BY leaf_index", ("@size", size));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
            yield return new KeptLeaf(Sql.Long(reader, 0), Sql.Bytes(reader, 1), Sql.Bytes(reader, 2), Sql.Bytes(reader, 3));
    }

    private static async IAsyncEnumerable<KeptTreeHead> KeptHeadsAsync(DbConnection connection, long lastId, [EnumeratorCancellation] CancellationToken cancellationToken)
    {
        await using var command = Sql.Command(connection, null,
            $"SELECT {TreeHeadColumns} FROM ledger_tree_heads WHERE id <= @last ORDER BY tree_size, id", ("@last", lastId));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
            yield return ReadTreeHead(reader);
    }

    /// <summary>
    /// Holds every row of the history to its leaf: each row has exactly one, which records the row as
    /// it stands (and a creation with the rose's genes and parents as they stand), and every leaf's
    /// row is still there. Rows whose leaves lie past <paramref name="size"/> came after the audit began.
    /// </summary>
    private static async Task AuditSourcesAsync(DbConnection connection, long size, LogAuditReport report, CancellationToken cancellationToken)
    {
        foreach (var table in LedgerSources.Tables)
        {
            await foreach (var row in ReadSourcesAsync(connection, null, table, withLeaves: true, cancellationToken))
            {
                var what = $"The {table} row {row.Id} ({row.Event.Kind} of rose {row.Event.RoseId} at {LedgerTime.Format(row.Event.At)})";
                if (row.LeafIndex is not { } index)
                {
                    report.Add($"{what} has no leaf: it was written past the ledger.");
                    continue;
                }
                if (index >= size)
                    continue;
                if (!LedgerLeaf.Encode(row.Event with { Index = index }).AsSpan().SequenceEqual(row.Leaf))
                    report.Add($"{what} is not what its leaf {index} records: the row, or the rose's genes or parents, were changed.");
            }

            await using (var command = Sql.Command(connection, null, $"""
                SELECT l.leaf_index, l.source_id FROM ledger_entries l
                WHERE l.source_table = @table AND l.leaf_index < @size AND NOT EXISTS (SELECT 1 FROM {table} s WHERE s.id = l.source_id)
                ORDER BY l.leaf_index
                """, ("@table", table), ("@size", size)))
            await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
            {
                while (await reader.ReadAsync(cancellationToken))
                    report.Add($"Leaf {Sql.Long(reader, 0)} records the {table} row {Sql.Long(reader, 1)}, which is gone: the row was deleted.");
            }
        }

        await using (var command = Sql.Command(connection, null, $"""
            SELECT leaf_index, source_table FROM ledger_entries
            WHERE leaf_index < @size AND source_table NOT IN ({string.Join(", ", LedgerSources.Tables.Select(t => $"'{t}'"))})
            ORDER BY leaf_index
            """, ("@size", size)))
        await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
        {
            while (await reader.ReadAsync(cancellationToken))
                report.Add($"Leaf {Sql.Long(reader, 0)} names the table {Sql.Text(reader, 1)}, which holds no events.");
        }

        await using (var command = Sql.Command(connection, null, """
            SELECT source_table, source_id, MIN(leaf_index), MAX(leaf_index) FROM ledger_entries WHERE leaf_index < @size
            GROUP BY source_table, source_id HAVING COUNT(*) > 1 ORDER BY MIN(leaf_index)
            """, ("@size", size)))
        await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
        {
            while (await reader.ReadAsync(cancellationToken))
                report.Add($"The {Sql.Text(reader, 0)} row {Sql.Long(reader, 1)} has more than one leaf ({Sql.Long(reader, 2)} and {Sql.Long(reader, 3)}).");
        }
    }
}
