using System.Data.Common;

namespace Velloria.Server.Storage;

/// <summary>
/// Gives the roses that existed before generations were kept their generation, inside the migration
/// transaction of that version: a pass raises every fused rose to one more than the higher of its
/// parents, and passes run until one changes nothing, so a line of n generations takes n + 1 passes.
/// A parent that is no rose counts as none. The passes are bounded by the number of roses, so parents
/// that went round in a circle (which fusing cannot make) end the backfill rather than hang it.
/// </summary>
internal static class GenerationBackfill
{
    private const string Pass = """
        UPDATE roses SET generation = 1 + (SELECT MAX(p.generation) FROM roses p WHERE p.id = roses.parent1 OR p.id = roses.parent2)
        WHERE (parent1 <> 0 OR parent2 <> 0)
          AND generation < 1 + (SELECT MAX(p.generation) FROM roses p WHERE p.id = roses.parent1 OR p.id = roses.parent2)
        """;

    public static async Task ApplyAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken)
    {
        var roses = Sql.ToLong(await Sql.ScalarAsync(connection, transaction, "SELECT COUNT(*) FROM roses", cancellationToken)) ?? 0;
        for (long pass = 0; pass <= roses; pass++)
        {
            if (await Sql.ExecuteAsync(connection, transaction, Pass, cancellationToken) == 0)
                return;
        }
    }
}
