using System.Data.Common;
using Velloria.Ledger;

namespace Velloria.Server.Storage;

/// <summary>
/// The ledger: every event a transaction records (<see cref="LedgerDraft"/>) is appended as a leaf
/// at the end of that transaction, after its own statements: the log's head row is locked (on
/// PostgreSQL FOR UPDATE; SQLite's write transaction holds the file), the leaves take the next
/// indexes, the inner nodes they complete are kept with them, and the head is moved on. The head stays locked
/// until the commit, so indexes have no gap and follow the order of the commits, on any number of
/// instances. Proofs are put together from the kept leaf hashes and the inner nodes kept with the
/// leaves that completed them.
/// </summary>
internal abstract partial class SqlVelloriaStore : ILedgerStore
{
    private const int HeadRow = 1;

    public event Action? LedgerGrew;

    /// <summary>Tells the ledger's listeners that leaves were committed.</summary>
    protected void OnLedgerGrew() => LedgerGrew?.Invoke();

    /// <summary>
    /// Runs the work of one transaction with a draft for its events, and appends them when the work
    /// keeps its changes. Returns the work's result, whether to keep it, and whether leaves were appended.
    /// </summary>
    protected async Task<(T Result, bool Keep, bool Appended)> RunRecordedAsync<T>(DbConnection connection, DbTransaction transaction,
        Func<DbConnection, DbTransaction, Task<T>> work, Func<T, bool> commitWhen, CancellationToken cancellationToken)
    {
        var draft = LedgerDraft.Begin();
        T result;
        try
        {
            result = await work(connection, transaction);
        }
        finally
        {
            draft.End();
        }
        var keep = commitWhen(result);
        var append = keep && draft.Pending.Count > 0;
        if (append)
            await AppendRecordedAsync(connection, transaction, draft.Pending, draft.LockedHead, cancellationToken);
        return (result, keep, append);
    }

    /// <summary>
    /// Appends the events a transaction kept, in that transaction. Here at once; the SQLite store
    /// appends those of a whole batch at its end (the batch is one transaction).
    /// </summary>
    protected virtual Task AppendRecordedAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<PendingLeaf> pending, MerkleFrontier? lockedHead,
        CancellationToken cancellationToken) =>
        AppendLeavesAsync(connection, transaction, pending, lockedHead, cancellationToken);

    private static readonly string HeadSql = $"SELECT size, frontier FROM ledger_head WHERE id = {HeadRow}";

    /// <summary>
    /// Whether a transaction's own statements may lock the log's head in their last round trip
    /// (<see cref="LockedHeadSql"/>, <see cref="LedgerDraft.HeadLocked"/>): on PostgreSQL, where each
    /// transaction appends its own leaves; SQLite appends a batch's at its end.
    /// </summary>
    protected bool LocksLedgerHead => Dialect == "postgres";

    /// <summary>Reads the log's head and locks it until the transaction ends.</summary>
    protected string LockedHeadSql => HeadSql + ForUpdate;

    /// <summary>The head a statement of <see cref="LockedHeadSql"/> read.</summary>
    protected static async Task<MerkleFrontier> ReadHeadAsync(DbDataReader reader, CancellationToken cancellationToken) =>
        await reader.ReadAsync(cancellationToken)
            ? MerkleFrontier.FromBytes(Sql.Long(reader, 0), Sql.Bytes(reader, 1))
            : throw new InvalidOperationException("The ledger has no head row.");

    /// <param name="lockedHead">The head as the transaction read it under its lock already; null: read and lock it here.</param>
    protected async Task AppendLeavesAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<PendingLeaf> pending, MerkleFrontier? lockedHead,
        CancellationToken cancellationToken)
    {
        var tree = lockedHead ?? await ReadFrontierAsync(connection, transaction, LockedHeadSql, cancellationToken);
        var rows = new List<object[]>(pending.Count);
        var nodes = new List<byte>(MerkleHash.Size * 4);
        foreach (var leaf in pending)
        {
            var e = leaf.Event with { Index = tree.Size };
            var bytes = LedgerLeaf.Encode(e);
            var hash = MerkleHash.Leaf(bytes);
            nodes.Clear();
            tree.Append(hash, (_, h) => nodes.AddRange(h));
            rows.Add([e.Index, leaf.SourceTable, leaf.SourceId, bytes, hash, nodes.ToArray()]);
        }
        // Several rows a statement, in chunks of powers of two, so that a batch's leaves take a few
        // statements and the statements stay few (each is prepared once per connection).
        // The last chunk goes with the head's update, in one command (one round trip on PostgreSQL).
        for (var at = 0; at < rows.Count;)
        {
            var chunk = Math.Min(MaxRowsPerInsert, 1 << System.Numerics.BitOperations.Log2((uint)(rows.Count - at)));
            var last = at + chunk == rows.Count;
            var parameters = new (string, object?)[chunk * EntryColumns + (last ? 2 : 0)];
            for (var row = 0; row < chunk; row++)
            {
                for (var column = 0; column < EntryColumns; column++)
                    parameters[row * EntryColumns + column] = (EntryParameterNames[row][column], rows[at + row][column]);
            }
            if (last)
            {
                parameters[^2] = ("@size", tree.Size);
                parameters[^1] = ("@frontier", tree.ToBytes());
            }
            await Sql.ExecuteAsync(connection, transaction, last ? InsertEntriesAndMoveHeadSql(chunk) : InsertEntriesSql(chunk), cancellationToken, parameters);
            at += chunk;
        }
    }

    private const int EntryColumns = 6;

    /// <summary>The parameter names of each row of an insert of entries (@index0, @table0, ...), made once.</summary>
    private static readonly string[][] EntryParameterNames = [.. Enumerable.Range(0, MaxRowsPerInsert)
        .Select(row => new[] { "@index", "@table", "@source", "@leaf", "@hash", "@nodes" }.Select(name => name + row.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray())];

    private static readonly string MoveHeadSql = $"UPDATE ledger_head SET size = @size, frontier = @frontier WHERE id = {HeadRow}";

    private const int MaxRowsPerInsert = 32;

    private static readonly string[] InsertEntriesSqls = Enumerable.Range(0, 6).Select(power => "INSERT INTO ledger_entries (leaf_index, source_table, source_id, leaf, leaf_hash, nodes) VALUES "
        + string.Join(", ", Enumerable.Range(0, 1 << power).Select(i => $"(@index{i}, @table{i}, @source{i}, @leaf{i}, @hash{i}, @nodes{i})"))).ToArray();

    private static readonly string[] InsertEntriesAndMoveHeadSqls = [.. InsertEntriesSqls.Select(insert => insert + ";\n" + MoveHeadSql)];

    private static string InsertEntriesSql(int rows) => InsertEntriesSqls[System.Numerics.BitOperations.Log2((uint)rows)];

    private static string InsertEntriesAndMoveHeadSql(int rows) => InsertEntriesAndMoveHeadSqls[System.Numerics.BitOperations.Log2((uint)rows)];

    private static async Task<MerkleFrontier> ReadFrontierAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken cancellationToken)
    {
        await using var command = Sql.Command(connection, transaction, sql);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        if (!await reader.ReadAsync(cancellationToken))
            throw new InvalidOperationException("The ledger has no head row.");
        return MerkleFrontier.FromBytes(Sql.Long(reader, 0), Sql.Bytes(reader, 1));
    }

    /// <summary>Makes the log's head row of an empty log; part of the migration that makes the ledger.</summary>
    private static Task CreateLedgerHeadAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken) =>
        Sql.ExecuteAsync(connection, transaction, $"INSERT INTO ledger_head (id, size, frontier) VALUES ({HeadRow}, 0, @frontier)", cancellationToken,
            ("@frontier", MerkleFrontier.Empty().ToBytes()));

    public async Task<LedgerState> ReadLedgerStateAsync(CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        var tree = await ReadFrontierAsync(connection, null, HeadSql, cancellationToken);
        return new LedgerState(tree.Size, tree.Root());
    }

    public Task<long> AddTreeHeadAsync(SignedTreeHead head, CancellationToken cancellationToken) =>
        InTransactionAsync(async (connection, transaction) => Sql.ToLong(await Sql.ScalarAsync(connection, transaction, """
            INSERT INTO ledger_tree_heads (tree_size, root_hash, signed_at, signature) VALUES (@size, @root, @at, @signature)
            RETURNING id
            """, cancellationToken,
            ("@size", head.Head.TreeSize), ("@root", head.Head.RootHash), ("@at", head.Head.Timestamp), ("@signature", head.Signature)))!.Value,
            cancellationToken);

    private const string TreeHeadColumns = "id, tree_size, signed_at, root_hash, signature";

    private static KeptTreeHead ReadTreeHead(DbDataReader reader) =>
        new(Sql.Long(reader, 0), new SignedTreeHead(new TreeHead(Sql.Long(reader, 1), Sql.Long(reader, 2), Sql.Bytes(reader, 3)), Sql.Bytes(reader, 4)));

    public async Task<KeptTreeHead?> ReadNewestTreeHeadAsync(CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = Sql.Command(connection, null, $"SELECT {TreeHeadColumns} FROM ledger_tree_heads ORDER BY id DESC LIMIT 1");
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        return await reader.ReadAsync(cancellationToken) ? ReadTreeHead(reader) : null;
    }

    /// <summary>The leaves of a rose, found through the history's rows of it: their index and bytes.</summary>
    private static readonly string RoseLeavesSql = string.Join("\nUNION ALL\n", LedgerSources.Tables.Select(table => $"""
        SELECT l.leaf_index, l.leaf FROM {table} s JOIN ledger_entries l ON l.source_table = '{table}' AND l.source_id = s.id
        WHERE s.rose_id = @rose AND l.leaf_index < @size
        """));

    public async Task<long?> ReadLastLeafOfRoseAsync(int roseId, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        return Sql.ToLong(await Sql.ScalarAsync(connection, null, $"SELECT MAX(leaf_index) FROM ({RoseLeavesSql}) leaves", cancellationToken,
            ("@rose", roseId), ("@size", long.MaxValue)));
    }

    public async Task<RoseLedger?> ReadRoseLedgerAsync(int roseId, long treeSize, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        var rose = await FindRoseAsync(connection, null, roseId, cancellationToken);
        if (rose is null)
            return null;
        var leaves = new List<(LedgerEvent Event, byte[] Leaf)>();
        await using (var command = Sql.Command(connection, null, RoseLeavesSql + "\nORDER BY 1", ("@rose", roseId), ("@size", treeSize)))
        await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
        {
            while (await reader.ReadAsync(cancellationToken))
            {
                var bytes = Sql.Bytes(reader, 1);
                if (!LedgerLeaf.TryDecode(bytes, out var e, out var problem))
                    throw new InvalidOperationException($"Leaf {Sql.Long(reader, 0)} of rose {roseId} cannot be read: {problem}");
                leaves.Add((e!, bytes));
            }
        }
        var plans = leaves.Select(l => MerkleProofs.Inclusion(l.Event.Index, treeSize)).ToList();
        var nodes = await ReadNodesAsync(connection, plans.SelectMany(p => p), cancellationToken);
        var events = leaves.Select((l, i) => new ProvenEvent(l.Event, l.Leaf, Hashes(plans[i], nodes))).ToList();
        return new RoseLedger(rose, events);
    }

    public async Task<IReadOnlyList<byte[]>?> ReadInclusionProofAsync(long index, long treeSize, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        if (index < 0 || index >= treeSize || treeSize > (await ReadFrontierAsync(connection, null, HeadSql, cancellationToken)).Size)
            return null;
        var plan = MerkleProofs.Inclusion(index, treeSize);
        return Hashes(plan, await ReadNodesAsync(connection, plan, cancellationToken));
    }

    public async Task<IReadOnlyList<byte[]>?> ReadConsistencyProofAsync(long first, long second, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        if (first < 0 || first > second || second > (await ReadFrontierAsync(connection, null, HeadSql, cancellationToken)).Size)
            return null;
        var plan = MerkleProofs.Consistency(first, second);
        return Hashes(plan, await ReadNodesAsync(connection, plan, cancellationToken));
    }

    private static List<byte[]> Hashes(IEnumerable<MerkleRange> plan, IReadOnlyDictionary<MerkleNode, byte[]> nodes) =>
        plan.Select(range => MerkleProofs.RangeHash(range, node => nodes[node])).ToList();

    /// <summary>
    /// The kept hashes of the complete subtrees the ranges are made of: a leaf's hash, or an inner
    /// node's, kept with the leaf that completed it.
    /// </summary>
    private static async Task<Dictionary<MerkleNode, byte[]>> ReadNodesAsync(DbConnection connection, IEnumerable<MerkleRange> ranges, CancellationToken cancellationToken)
    {
        var nodes = new Dictionary<MerkleNode, byte[]>();
        foreach (var node in ranges.SelectMany(r => r.Nodes()).Distinct())
        {
            await using var command = Sql.Command(connection, null, "SELECT leaf_hash, nodes FROM ledger_entries WHERE leaf_index = @leaf", ("@leaf", node.CompletedBy));
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            byte[]? hash = null;
            if (await reader.ReadAsync(cancellationToken))
            {
                if (node.Level == 0)
                    hash = Sql.Bytes(reader, 0);
                else if (Sql.Bytes(reader, 1) is { } kept && kept.Length >= node.Level * MerkleHash.Size)
                    hash = kept.AsSpan((node.Level - 1) * MerkleHash.Size, MerkleHash.Size).ToArray();
            }
            nodes[node] = hash ?? throw new InvalidOperationException($"The ledger keeps no node at level {node.Level}, position {node.Position}: run ledger verify.");
        }
        return nodes;
    }
}
