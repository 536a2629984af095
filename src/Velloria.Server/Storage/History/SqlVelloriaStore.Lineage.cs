using System.Data.Common;
using System.Globalization;
using Velloria.Server.Rules;

namespace Velloria.Server.Storage;

/// <summary>
/// A rose's family tree, read on one reader connection without locks: the rose (refused, as for one
/// rose, unless the caller may look at it), its ancestors generation by generation through the roses
/// the caller may look at, its children the caller may look at, and how each of those came to its owner.
/// </summary>
internal abstract partial class SqlVelloriaStore
{
    private static string VisibleFlag => field ??= $"CASE WHEN {VisibleRose} THEN 1 ELSE 0 END";

    // Made on first use: the parts it joins are statics of other parts of this class.
    private static LimitedSql ChildrenSql => field ??= new($"""
        SELECT {RoseColumnsOf("r")} FROM roses r
        WHERE (r.parent1 = @rose OR r.parent2 = @rose) AND {VisibleRose}
        ORDER BY r.id
        """);

    public async Task<RoseLineage?> ReadLineageAsync(long accountId, string phone, int roseId, int depth, int maxChildren, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        var visibility = VisibleRoseParameters(accountId, phone);
        var root = await ReadFlaggedAsync(connection, [roseId], visibility, cancellationToken);
        if (!root.TryGetValue(roseId, out var asked) || !asked.Visible)
            return null;

        var shown = new List<(int Id, int Level, RoseRow? Rose)> { (roseId, 0, asked.Rose) };
        var seen = new HashSet<int> { roseId };
        var level = new List<RoseRow> { asked.Rose };
        for (var generation = 1; generation <= depth && level.Count > 0; generation++)
        {
            var parents = level.SelectMany(r => new[] { r.Parent1, r.Parent2 }).Where(id => id > 0 && seen.Add(id)).Order().ToList();
            if (parents.Count == 0)
                break;
            var found = await ReadFlaggedAsync(connection, parents, visibility, cancellationToken);
            level = [];
            foreach (var id in parents)
            {
                var visible = found.TryGetValue(id, out var row) && row.Visible;
                shown.Add((id, generation, visible ? row.Rose : null));
                if (visible)
                    level.Add(row.Rose);
            }
        }

        var children = new List<RoseRow>();
        await using (var command = Sql.Command(connection, null, ChildrenSql.For(maxChildren), [.. visibility, ("@rose", roseId)]))
        await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
        {
            while (await reader.ReadAsync(cancellationToken))
                children.Add(ReadRose(reader));
        }
        var more = 0;
        if (children.Count == maxChildren)
        {
            var all = Sql.ToLong(await Sql.ScalarAsync(connection, null, $"""
                SELECT COUNT(*) FROM roses r WHERE (r.parent1 = @rose OR r.parent2 = @rose) AND {VisibleRose}
                """, cancellationToken, [.. visibility, ("@rose", roseId)])) ?? 0;
            more = (int)all - children.Count;
        }
        foreach (var child in children.Where(c => seen.Add(c.Id)))
            shown.Add((child.Id, -1, child));

        var arrivals = await ReadArrivalsAsync(connection, shown.Where(s => s.Rose is not null).Select(s => s.Id).ToList(), cancellationToken);
        var roses = shown.Select(s => new LineageRose(s.Id, s.Level, s.Rose, s.Rose?.OwnerId == accountId,
            s.Rose is null ? null : ArrivalRule.Of(arrivals.GetValueOrDefault(s.Id) ?? []))).ToList();
        return new RoseLineage(roses, depth, more);
    }

    // Ids go to the database in groups of this many (the last filled up with 0, which is no rose), so the
    // statements have one text each and stay prepared.
    private const int IdGroup = 8;

    private static readonly string IdList = string.Join(", ", Enumerable.Range(0, IdGroup).Select(i => "@id" + i.ToString(CultureInfo.InvariantCulture)));

    private static IEnumerable<(string, object?)[]> IdGroups(IReadOnlyList<int> ids) =>
        ids.Chunk(IdGroup).Select(group => Enumerable.Range(0, IdGroup)
            .Select(i => ("@id" + i.ToString(CultureInfo.InvariantCulture), (object?)(i < group.Length ? group[i] : 0))).ToArray());

    // The roses of `ids` that exist, each with whether the caller may look at it.
    private static async Task<Dictionary<int, (RoseRow Rose, bool Visible)>> ReadFlaggedAsync(DbConnection connection, IReadOnlyList<int> ids,
        (string, object?)[] visibility, CancellationToken cancellationToken)
    {
        var found = new Dictionary<int, (RoseRow, bool)>();
        foreach (var group in IdGroups(ids))
        {
            await using var command = Sql.Command(connection, null,
                $"SELECT {RoseColumnsOf("r")}, {VisibleFlag} FROM roses r WHERE r.id IN ({IdList})", [.. visibility, .. group]);
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            while (await reader.ReadAsync(cancellationToken))
            {
                var rose = ReadRose(reader);
                found[rose.Id] = (rose, Sql.Int(reader, RoseColumnCount) == 1);
            }
        }
        return found;
    }

    // The history events of `ids`, each rose's in order.
    private static async Task<Dictionary<int, List<RoseHistoryStep>>> ReadArrivalsAsync(DbConnection connection, IReadOnlyList<int> ids, CancellationToken cancellationToken)
    {
        var steps = new Dictionary<int, List<RoseHistoryStep>>();
        if (ids.Count == 0)
            return steps;
        foreach (var group in IdGroups(ids))
        {
            await using var command = Sql.Command(connection, null,
                $"SELECT rose_id, event FROM rose_history WHERE rose_id IN ({IdList}) ORDER BY rose_id, id", group);
            await using var reader = await command.ExecuteReaderAsync(cancellationToken);
            while (await reader.ReadAsync(cancellationToken))
            {
                var id = Sql.Int(reader, 0);
                if (!steps.TryGetValue(id, out var list))
                    steps[id] = list = [];
                list.Add(Sql.Text(reader, 1) switch
                {
                    RoseHistoryEvents.Starter => RoseHistoryStep.Starter,
                    RoseHistoryEvents.Fused => RoseHistoryStep.Fused,
                    RoseHistoryEvents.ExchangeCode => RoseHistoryStep.ExchangeCode,
                    RoseHistoryEvents.GiftAccepted => RoseHistoryStep.GiftAccepted,
                    RoseHistoryEvents.GiftReturned => RoseHistoryStep.GiftReturned,
                    _ => RoseHistoryStep.Other,
                });
            }
        }
        return steps;
    }
}
