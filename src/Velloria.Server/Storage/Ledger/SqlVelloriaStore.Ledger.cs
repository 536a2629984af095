using System.Data.Common;
using Velloria.Ledger;

namespace Velloria.Server.Storage;

/// <summary>
/// The ledger: several chains, each an append-only log whose leaves form a Merkle tree of its own.
/// A rose's events all go to one chain (<see cref="ChainOf"/>). Every event a transaction records
/// (<see cref="LedgerDraft"/>) is appended as a leaf at the end of that transaction, after its own
/// statements: the head row of each chain it appends to is locked (on PostgreSQL FOR UPDATE, in the
/// order of the chains; SQLite's write transaction holds the file), the leaves take the chain's next
/// indexes, the inner nodes they complete are kept with them, and the head is moved on. A chain's head
/// stays locked until the commit, so its indexes have no gap and follow the order of the commits, on
/// any number of instances, while writes to other chains go on beside it. Proofs are put together
/// from the kept leaf hashes and the inner nodes kept with the leaves that completed them.
/// </summary>
internal abstract partial class SqlVelloriaStore : ILedgerStore
{
    public event Action? LedgerGrew;

    /// <summary>Tells the ledger's listeners that leaves were committed.</summary>
    protected void OnLedgerGrew() => LedgerGrew?.Invoke();

    /// <summary>
    /// Chains a new ledger is made with: one on SQLite, whose writes are serial anyway; on PostgreSQL
    /// enough that the writes of a few busy instances' pools (30 connections each) seldom meet on one.
    /// </summary>
    private int ChainsToMake => Dialect == "postgres" ? 64 : 1;

    private int chainCount;

    /// <summary>The number of chains the database's ledger has, read once (it never changes once made).</summary>
    protected async ValueTask<int> ChainCountAsync(DbConnection connection, DbTransaction? transaction, CancellationToken cancellationToken)
    {
        if (Volatile.Read(ref chainCount) is var known and > 0)
            return known;
        var count = (int)(Sql.ToLong(await Sql.ScalarAsync(connection, transaction, "SELECT COUNT(*) FROM ledger_chains", cancellationToken)) ?? 0);
        if (count < 1)
            throw new InvalidOperationException("The ledger has no chains.");
        Volatile.Write(ref chainCount, count);
        return count;
    }

    /// <summary>The chain of a rose's events: its id modulo the number of chains.</summary>
    public static int ChainOf(int roseId, int chains) => (int)((uint)roseId % (uint)chains);

    /// <summary>The chain of a rose's events in this database.</summary>
    protected async ValueTask<int> ChainOfRoseAsync(DbConnection connection, DbTransaction? transaction, int roseId, CancellationToken cancellationToken) =>
        ChainOf(roseId, await ChainCountAsync(connection, transaction, cancellationToken));

    public async Task<int> ChainOfRoseAsync(int roseId, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        return await ChainOfRoseAsync(connection, null, roseId, cancellationToken);
    }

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
    protected virtual Task AppendRecordedAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<PendingLeaf> pending, LockedChain? lockedHead,
        CancellationToken cancellationToken) =>
        AppendLeavesAsync(connection, transaction, pending, lockedHead, cancellationToken);

    private const string HeadSql = "SELECT size, frontier FROM ledger_chains WHERE chain = @chain";

    /// <summary>
    /// Whether a transaction's own statements may lock its chain's head in their last round trip
    /// (<see cref="LockedHeadSql"/>, <see cref="LedgerDraft.HeadLocked"/>): on PostgreSQL, where each
    /// transaction appends its own leaves; SQLite appends a batch's at its end.
    /// </summary>
    protected bool LocksLedgerHead => Dialect == "postgres";

    /// <summary>Reads the head of the chain <c>@chain</c> and locks it until the transaction ends.</summary>
    protected string LockedHeadSql => HeadSql + ForUpdate;

    /// <summary>The head a statement of <see cref="LockedHeadSql"/> read.</summary>
    protected static async Task<MerkleFrontier> ReadHeadAsync(DbDataReader reader, CancellationToken cancellationToken) =>
        await reader.ReadAsync(cancellationToken)
            ? MerkleFrontier.FromBytes(Sql.Long(reader, 0), Sql.Bytes(reader, 1))
            : throw new InvalidOperationException("The ledger has no such chain.");

    /// <param name="lockedHead">The head of a chain as the transaction read it under its lock already; other chains are read and locked here.</param>
    protected async Task AppendLeavesAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<PendingLeaf> pending, LockedChain? lockedHead,
        CancellationToken cancellationToken)
    {
        var chains = await ChainCountAsync(connection, transaction, cancellationToken);
        // Chain by chain in the order of the chains, so two transactions that append to the same
        // chains lock them in one order; a chain's leaves in the order the transaction recorded them.
        foreach (var group in pending.GroupBy(leaf => ChainOf(leaf.Event.RoseId, chains)).OrderBy(g => g.Key))
        {
            var chain = group.Key;
            var tree = lockedHead is { } locked && locked.Chain == chain
                ? locked.Tree
                : await ReadFrontierAsync(connection, transaction, LockedHeadSql, chain, cancellationToken);
            await AppendToChainAsync(connection, transaction, chain, tree, group.ToList(), cancellationToken);
        }
    }

    private static async Task AppendToChainAsync(DbConnection connection, DbTransaction transaction, int chain, MerkleFrontier tree, List<PendingLeaf> pending,
        CancellationToken cancellationToken)
    {
        var rows = new List<object[]>(pending.Count);
        var nodes = new List<byte>(MerkleHash.Size * 4);
        foreach (var leaf in pending)
        {
            var e = leaf.Event with { Index = tree.Size, Chain = chain };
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
            var parameters = new (string, object?)[1 + chunk * EntryColumns + (last ? 2 : 0)];
            parameters[0] = ("@chain", chain);
            for (var row = 0; row < chunk; row++)
            {
                for (var column = 0; column < EntryColumns; column++)
                    parameters[1 + row * EntryColumns + column] = (EntryParameterNames[row][column], rows[at + row][column]);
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

    private const string MoveHeadSql = "UPDATE ledger_chains SET size = @size, frontier = @frontier WHERE chain = @chain";

    private const int MaxRowsPerInsert = 32;

    private static readonly string[] InsertEntriesSqls = Enumerable.Range(0, 6).Select(power => "INSERT INTO ledger_leaves (chain, leaf_index, source_table, source_id, leaf, leaf_hash, nodes) VALUES "
        + string.Join(", ", Enumerable.Range(0, 1 << power).Select(i => $"(@chain, @index{i}, @table{i}, @source{i}, @leaf{i}, @hash{i}, @nodes{i})"))).ToArray();

    private static readonly string[] InsertEntriesAndMoveHeadSqls = [.. InsertEntriesSqls.Select(insert => insert + ";\n" + MoveHeadSql)];

    private static string InsertEntriesSql(int rows) => InsertEntriesSqls[System.Numerics.BitOperations.Log2((uint)rows)];

    private static string InsertEntriesAndMoveHeadSql(int rows) => InsertEntriesAndMoveHeadSqls[System.Numerics.BitOperations.Log2((uint)rows)];

    private static async Task<MerkleFrontier> ReadFrontierAsync(DbConnection connection, DbTransaction? transaction, string sql, int chain, CancellationToken cancellationToken)
    {
        await using var command = Sql.Command(connection, transaction, sql, ("@chain", chain));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        if (!await reader.ReadAsync(cancellationToken))
            throw new InvalidOperationException($"The ledger has no chain {chain}.");
        return MerkleFrontier.FromBytes(Sql.Long(reader, 0), Sql.Bytes(reader, 1));
    }

    /// <summary>Makes the head rows of the empty chains; part of the migration that makes the chains.</summary>
    private async Task CreateChainsAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken)
    {
        for (var chain = 0; chain < ChainsToMake; chain++)
            await Sql.ExecuteAsync(connection, transaction, "INSERT INTO ledger_chains (chain, size, frontier) VALUES (@chain, 0, @frontier)", cancellationToken,
                ("@chain", chain), ("@frontier", MerkleFrontier.Empty().ToBytes()));
    }

    public async Task<IReadOnlyList<LedgerState>> ReadLedgerStatesAsync(CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = Sql.Command(connection, null, "SELECT chain, size, frontier FROM ledger_chains ORDER BY chain");
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        var states = new List<LedgerState>();
        while (await reader.ReadAsync(cancellationToken))
            states.Add(new LedgerState(Sql.Int(reader, 0), Sql.Long(reader, 1), MerkleFrontier.FromBytes(Sql.Long(reader, 1), Sql.Bytes(reader, 2)).Root()));
        return states;
    }

    public Task<IReadOnlyList<long>> AddTreeHeadsAsync(IReadOnlyList<SignedTreeHead> heads, CancellationToken cancellationToken) =>
        InTransactionAsync<IReadOnlyList<long>>(async (connection, transaction) =>
        {
            var ids = new List<long>(heads.Count);
            foreach (var head in heads)
                ids.Add(Sql.ToLong(await Sql.ScalarAsync(connection, transaction, """
                    INSERT INTO ledger_chain_heads (chain, tree_size, root_hash, signed_at, signature) VALUES (@chain, @size, @root, @at, @signature)
                    RETURNING id
                    """, cancellationToken,
                    ("@chain", head.Head.Chain ?? throw new ArgumentException("A head of the ledger names its chain.", nameof(heads))),
                    ("@size", head.Head.TreeSize), ("@root", head.Head.RootHash), ("@at", head.Head.Timestamp), ("@signature", head.Signature)))!.Value);
            return ids;
        }, cancellationToken);

    private const string TreeHeadColumns = "id, tree_size, signed_at, root_hash, signature, chain";

    private static KeptTreeHead ReadTreeHead(DbDataReader reader) =>
        new(Sql.Long(reader, 0), new SignedTreeHead(new TreeHead(Sql.Long(reader, 1), Sql.Long(reader, 2), Sql.Bytes(reader, 3), Sql.Int(reader, 5)), Sql.Bytes(reader, 4)));

    public async Task<KeptTreeHead?> ReadNewestTreeHeadAsync(int chain, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = Sql.Command(connection, null, $"SELECT {TreeHeadColumns} FROM ledger_chain_heads WHERE chain = @chain ORDER BY id DESC LIMIT 1",
            ("@chain", chain));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        return await reader.ReadAsync(cancellationToken) ? ReadTreeHead(reader) : null;
    }

    // Each chain's newest head through the index on (chain, id): one lookup a chain.
    private static readonly string NewestHeadsSql = $"""
        SELECT {string.Join(", ", TreeHeadColumns.Split(", ").Select(c => "h." + c))} FROM ledger_chains c
        JOIN ledger_chain_heads h ON h.id = (SELECT MAX(n.id) FROM ledger_chain_heads n WHERE n.chain = c.chain)
        ORDER BY c.chain
        """;

    public async Task<IReadOnlyDictionary<int, KeptTreeHead>> ReadNewestTreeHeadsAsync(CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = Sql.Command(connection, null, NewestHeadsSql);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        var heads = new Dictionary<int, KeptTreeHead>();
        while (await reader.ReadAsync(cancellationToken))
        {
            var head = ReadTreeHead(reader);
            heads[head.Signed.Head.Chain!.Value] = head;
        }
        return heads;
    }

    /// <summary>The leaves of a rose, found through the history's rows of it: their index and bytes.</summary>
    private static readonly string RoseLeavesSql = string.Join("\nUNION ALL\n", LedgerSources.Tables.Select(table => $"""
        SELECT l.leaf_index, l.leaf FROM {table} s JOIN ledger_leaves l ON l.source_table = '{table}' AND l.source_id = s.id
        WHERE s.rose_id = @rose AND l.chain = @chain AND l.leaf_index < @size
        """));

    public async Task<long?> ReadLastLeafOfRoseAsync(int roseId, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        var chain = await ChainOfRoseAsync(connection, null, roseId, cancellationToken);
        return Sql.ToLong(await Sql.ScalarAsync(connection, null, $"SELECT MAX(leaf_index) FROM ({RoseLeavesSql}) leaves", cancellationToken,
            ("@rose", roseId), ("@chain", chain), ("@size", long.MaxValue)));
    }

    public async Task<RoseLedger?> ReadRoseLedgerAsync(int roseId, long treeSize, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        var rose = await FindRoseAsync(connection, null, roseId, cancellationToken);
        if (rose is null)
            return null;
        var chain = await ChainOfRoseAsync(connection, null, roseId, cancellationToken);
        var leaves = new List<(LedgerEvent Event, byte[] Leaf)>();
        await using (var command = Sql.Command(connection, null, RoseLeavesSql + "\nORDER BY 1", ("@rose", roseId), ("@chain", chain), ("@size", treeSize)))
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
        var nodes = await ReadNodesAsync(connection, chain, plans.SelectMany(p => p), cancellationToken);
        var events = leaves.Select((l, i) => new ProvenEvent(l.Event, l.Leaf, Hashes(plans[i], nodes))).ToList();
        return new RoseLedger(rose, events);
    }

    public async Task<IReadOnlyList<byte[]>?> ReadInclusionProofAsync(int chain, long index, long treeSize, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        if (index < 0 || index >= treeSize || await ChainSizeAsync(connection, chain, cancellationToken) is not { } size || treeSize > size)
            return null;
        var plan = MerkleProofs.Inclusion(index, treeSize);
        return Hashes(plan, await ReadNodesAsync(connection, chain, plan, cancellationToken));
    }

    public async Task<IReadOnlyList<byte[]>?> ReadConsistencyProofAsync(int chain, long first, long second, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        if (first < 0 || first > second || await ChainSizeAsync(connection, chain, cancellationToken) is not { } size || second > size)
            return null;
        var plan = MerkleProofs.Consistency(first, second);
        return Hashes(plan, await ReadNodesAsync(connection, chain, plan, cancellationToken));
    }

    /// <summary>The size of a chain; null when the ledger has no such chain.</summary>
    private static async Task<long?> ChainSizeAsync(DbConnection connection, int chain, CancellationToken cancellationToken) =>
        Sql.ToLong(await Sql.ScalarAsync(connection, null, "SELECT size FROM ledger_chains WHERE chain = @chain", cancellationToken, ("@chain", chain)));

    private static List<byte[]> Hashes(IEnumerable<MerkleRange> plan, IReadOnlyDictionary<MerkleNode, byte[]> nodes) =>
        plan.Select(range => MerkleProofs.RangeHash(range, node => nodes[node])).ToList();

    /// <summary>
    /// The kept hashes of the complete subtrees the ranges are made of, in one chain: a leaf's hash,
    /// or an inner node's, kept with the leaf that completed it.
    /// </summary>
    private static async Task<Dictionary<MerkleNode, byte[]>> ReadNodesAsync(DbConnection connection, int chain, IEnumerable<MerkleRange> ranges, CancellationToken cancellationToken)
    {
        var nodes = new Dictionary<MerkleNode, byte[]>();
        foreach (var node in ranges.SelectMany(r => r.Nodes()).Distinct())
        {
            await using var command = Sql.Command(connection, null, "SELECT leaf_hash, nodes FROM ledger_leaves WHERE chain = @chain AND leaf_index = @leaf",
                ("@chain", chain), ("@leaf", node.CompletedBy));
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            byte[]? hash = null;
            if (await reader.ReadAsync(cancellationToken))
            {
                if (node.Level == 0)
                    hash = Sql.Bytes(reader, 0);
                else if (Sql.Bytes(reader, 1) is { } kept && kept.Length >= node.Level * MerkleHash.Size)
                    hash = kept.AsSpan((node.Level - 1) * MerkleHash.Size, MerkleHash.Size).ToArray();
            }
            nodes[node] = hash ?? throw new InvalidOperationException($"The ledger's chain {chain} keeps no node at level {node.Level}, position {node.Position}: run ledger verify.");
        }
        return nodes;
    }
}
