using System.Data.Common;
using Velloria.Server.Rules;

namespace Velloria.Server.Storage;

/// <summary>Reading roses: one column list and one row reader for every statement that reads a whole rose.</summary>
internal abstract partial class SqlVelloriaStore
{
    protected static readonly string GeneColumns = string.Join(", ", RoseGeneColumns.Names);

    /// <summary>The columns <see cref="ReadRose"/> reads, in its order.</summary>
    protected static readonly string RoseSelectColumns =
        $"id, owner_id, status, parent1, parent2, {GeneColumns}, feeding_continues, last_feeding_at, last_mating_at, mating_cd, is_trading, mating_count, generation, name";

    /// <summary>How many columns <see cref="RoseSelectColumns"/> names.</summary>
    protected static readonly int RoseColumnCount = RoseSelectColumns.Split(", ").Length;

    /// <summary><see cref="RoseSelectColumns"/> of the table alias <paramref name="alias"/>.</summary>
    protected static string RoseColumnsOf(string alias) => string.Join(", ", RoseSelectColumns.Split(", ").Select(c => alias + "." + c));

    /// <summary>Reads a rose selected with <see cref="RoseSelectColumns"/> (optionally prefixed by a table alias).</summary>
    protected static RoseRow ReadRose(DbDataReader reader)
    {
        var genes = RoseGeneColumns.Names.Count;
        var values = new int[genes];
        for (var i = 0; i < genes; i++)
            values[i] = Sql.Int(reader, 5 + i);
        var next = 5 + genes;
        return new RoseRow(Sql.Int(reader, 0), Sql.Long(reader, 1), Sql.Int(reader, 2), Sql.Int(reader, 3), Sql.Int(reader, 4),
            RoseGeneColumns.FromValues(values), Sql.Int(reader, next), Sql.NullableLong(reader, next + 1),
            Sql.NullableLong(reader, next + 2), Sql.Int(reader, next + 3), Sql.Int(reader, next + 4), Sql.Int(reader, next + 5), Sql.Int(reader, next + 6),
            Sql.Text(reader, next + 7));
    }

    /// <summary>
    /// One rose by id, whatever its owner or status; null when there is none. With
    /// <paramref name="lockClause"/> (<see cref="ForUpdate"/>) the row stays locked until the transaction ends.
    /// </summary>
    protected static async Task<RoseRow?> FindRoseAsync(DbConnection connection, DbTransaction? transaction, int roseId, CancellationToken cancellationToken,
        string lockClause = "")
    {
        await using var command = Sql.Command(connection, transaction, $"SELECT {RoseSelectColumns} FROM roses WHERE id = @rose{lockClause}", ("@rose", roseId));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        return await reader.ReadAsync(cancellationToken) ? ReadRose(reader) : null;
    }

    /// <summary>
    /// Appended to a SELECT inside a transaction to lock the rows it reads until the transaction ends:
    /// PostgreSQL's row locks; SQLite needs none, as a write transaction holds the whole file.
    /// </summary>
    protected string ForUpdate => Dialect == "postgres" ? " FOR UPDATE" : "";

    /// <summary>
    /// The condition on roses r that the account @account (phone @phone) may look at: its own, or
    /// one held for an open gift to @phone that is still in its time (sent after @offeredFrom).
    /// </summary>
    protected static readonly string VisibleRose = $"""
        (r.owner_id = @account OR (r.status = {RoseStatus.Gift} AND EXISTS (
            SELECT 1 FROM gifts g
            WHERE g.rose_id = r.id AND g.receiver_phone = @phone AND g.accepted_at IS NULL AND g.returned_at IS NULL
              AND g.sent_at > @offeredFrom)))
        """;

    /// <summary>The parameters of <see cref="VisibleRose"/> for a reader at this moment.</summary>
    protected (string, object?)[] VisibleRoseParameters(long accountId, string phone) =>
        [("@account", accountId), ("@phone", phone), ("@offeredFrom", clock() - GiftPolicy.OfferLifetimeMs)];
}
