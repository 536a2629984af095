using System.Data.Common;
using System.Runtime.CompilerServices;
using Velloria.Ledger;

namespace Velloria.Server.Storage;

/// <summary>
/// The rows of the history as events of the ledger: appended all at once when the chains are made
/// (the events recorded before them, in the order they happened), and held to their leaves when the
/// ledger is verified, beside the recomputation of every chain's tree (<see cref="LogAudit"/>).
/// </summary>
internal abstract partial class SqlVelloriaStore
{
    /// <summary>A row of the history, the event it makes, and the leaf that records it (none: null).</summary>
    private sealed record SourceRow(string Table, long Id, LedgerEvent Event, long? LeafIndex, byte[]? Leaf, int? Chain = null);

    private static string SourcesSql(string table, bool withLeaves)
    {
        var leaf = withLeaves ? ", l.leaf_index, l.leaf, l.chain" : "";
        var join = withLeaves ? $" LEFT JOIN ledger_leaves l ON l.source_table = '{table}' AND l.source_id = s.id" : "";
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
                ? new SourceRow(table, id, e, Sql.Long(reader, next), Sql.Bytes(reader, next + 1), Sql.Int(reader, next + 2))
                : new SourceRow(table, id, e, null, null);
        }
    }

    /// <summary>
    /// Right after the chains' tables are made: the head rows of the empty chains, then every event
    /// the history holds, appended to its rose's chain in the order they happened (by time, then
    /// history, feedings, gifts, then id), in the migration's transaction.
    /// </summary>
    private async Task StartChainsAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken)
    {
        await CreateChainsAsync(connection, transaction, cancellationToken);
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
    /// statements at once), chain by chain. The heads signed before the chains' heads are read are all
    /// it takes, and only leaves below those heads: a server writing meanwhile adds nothing it judges.
    /// Problems are named with their chain when the ledger has more than one.
    /// </summary>
    /// <param name="key">The server's public key; null: the heads' signatures are not checked.</param>
    public static async Task<LogAuditReport> AuditLedgerAsync(DbConnection leaves, DbConnection heads, LedgerPublicKey? key, CancellationToken cancellationToken)
    {
        var lastHead = Sql.ToLong(await Sql.ScalarAsync(heads, null, "SELECT MAX(id) FROM ledger_chain_heads", cancellationToken)) ?? 0;
        var chains = new List<(int Chain, MerkleFrontier Tree)>();
        await using (var command = Sql.Command(leaves, null, "SELECT chain, size, frontier FROM ledger_chains ORDER BY chain"))
        await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
        {
            while (await reader.ReadAsync(cancellationToken))
                chains.Add((Sql.Int(reader, 0), MerkleFrontier.FromBytes(Sql.Long(reader, 1), Sql.Bytes(reader, 2))));
        }
        var report = new LogAuditReport();
        for (var i = 0; i < chains.Count; i++)
        {
            var (chain, tree) = chains[i];
            if (chain != i)
                report.Add($"The ledger's chains should be numbered 0 to {chains.Count - 1}, but chain {i} is {chain}: roses' events are looked for in the wrong chains.");
            var chainReport = await LogAudit.RunAsync(tree.Size, tree.ToBytes(), KeptLeavesAsync(leaves, chain, tree.Size, cancellationToken),
                KeptHeadsAsync(heads, chain, lastHead, cancellationToken), key, cancellationToken, chain);
            report.Include(chainReport, chain, nameChain: chains.Count > 1);
        }
        await AuditSourcesAsync(leaves, chains.ToDictionary(c => c.Chain, c => c.Tree.Size), report, cancellationToken);
        return report;
    }

    private static async IAsyncEnumerable<KeptLeaf> KeptLeavesAsync(DbConnection connection, int chain, long size, [EnumeratorCancellation] CancellationToken cancellationToken)
    {
        await using var command = Sql.Command(connection, null,
            "SELECT leaf_index, leaf, leaf_hash, nodes FROM ledger_leaves WHERE chain = @chain AND leaf_index < @size ORDER BY leaf_index", ("@chain", chain), ("@size", size));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
            yield return new KeptLeaf(Sql.Long(reader, 0), Sql.Bytes(reader, 1), Sql.Bytes(reader, 2), Sql.Bytes(reader, 3));
    }

    private static async IAsyncEnumerable<KeptTreeHead> KeptHeadsAsync(DbConnection connection, int chain, long lastId, [EnumeratorCancellation] CancellationToken cancellationToken)
    {
        await using var command = Sql.Command(connection, null,
            $"SELECT {TreeHeadColumns} FROM ledger_chain_heads WHERE chain = @chain AND id <= @last ORDER BY tree_size, id", ("@chain", chain), ("@last", lastId));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
            yield return ReadTreeHead(reader);
    }

    /// <summary>
    /// Holds every row of the history to its leaf: each row has exactly one, which records the row as
    /// it stands (and a creation with the rose's genes and parents as they stand), and every leaf's
    /// row is still there, in the chain of the row's rose. Rows whose leaves lie past their chain's size
    /// (<paramref name="sizes"/>) came after the audit began.
    /// </summary>
    private static async Task AuditSourcesAsync(DbConnection connection, IReadOnlyDictionary<int, long> sizes, LogAuditReport report, CancellationToken cancellationToken)
    {
        // The leaves the audit judges: those below their chain's size as it read it.
        var below = sizes.Count == 0 ? "1 = 0" : "(" + string.Join(" OR ", sizes.Select(c => string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"(l.chain = {c.Key} AND l.leaf_index < {c.Value})"))) + ")";
        var named = sizes.Count > 1;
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
                var chain = row.Chain!.Value;
                if (!sizes.TryGetValue(chain, out var size) || index >= size)
                    continue;
                var inChain = named ? $"Chain {chain}: " : "";
                if (ChainOf(row.Event.RoseId, sizes.Count) != chain)
                    report.Add($"{inChain}{what} has its leaf {index} in another chain than its rose's ({ChainOf(row.Event.RoseId, sizes.Count)}).");
                else if (!LedgerLeaf.Encode(row.Event with { Index = index, Chain = chain }).AsSpan().SequenceEqual(row.Leaf))
                    report.Add($"{inChain}{what} is not what its leaf {index} records: the row, or the rose's genes or parents, were changed.");
            }

            await using (var command = Sql.Command(connection, null, $"""
                SELECT l.leaf_index, l.source_id, l.chain FROM ledger_leaves l
                WHERE l.source_table = @table AND {below} AND NOT EXISTS (SELECT 1 FROM {table} s WHERE s.id = l.source_id)
                ORDER BY l.chain, l.leaf_index
                """, ("@table", table)))
            await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
            {
                while (await reader.ReadAsync(cancellationToken))
                    report.Add($"{(named ? $"Chain {Sql.Int(reader, 2)}: " : "")}Leaf {Sql.Long(reader, 0)} records the {table} row {Sql.Long(reader, 1)}, which is gone: the row was deleted.");
            }
        }

        await using (var command = Sql.Command(connection, null, $"""
            SELECT l.leaf_index, l.source_table, l.chain FROM ledger_leaves l
            WHERE {below} AND l.source_table NOT IN ({string.Join(", ", LedgerSources.Tables.Select(t => $"'{t}'"))})
            ORDER BY l.chain, l.leaf_index
            """))
        await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
        {
            while (await reader.ReadAsync(cancellationToken))
                report.Add($"{(named ? $"Chain {Sql.Int(reader, 2)}: " : "")}Leaf {Sql.Long(reader, 0)} names the table {Sql.Text(reader, 1)}, which holds no events.");
        }

        // (source_table, source_id) is unique in ledger_leaves; this finds a row recorded twice where that was undone.
        await using (var command = Sql.Command(connection, null, $"""
            SELECT l.source_table, l.source_id, MIN(l.leaf_index), MAX(l.leaf_index) FROM ledger_leaves l WHERE {below}
            GROUP BY l.source_table, l.source_id HAVING COUNT(*) > 1 ORDER BY MIN(l.leaf_index)
            """))
        await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
        {
            while (await reader.ReadAsync(cancellationToken))
                report.Add($"The {Sql.Text(reader, 0)} row {Sql.Long(reader, 1)} has more than one leaf ({Sql.Long(reader, 2)} and {Sql.Long(reader, 3)}).");
        }
    }
}
