using System.Data.Common;

namespace Velloria.Server.Storage;

/// <summary>SQLite's own checks of a copy: every page and index is sound (integrity_check) and every reference points at a row (foreign_key_check).</summary>
internal sealed class IntegrityCheck : IBackupCheck
{
    private const int ShownProblems = 5;

    public string Name => "integrity";

    public async Task<string?> CheckAsync(DbConnection copy, CancellationToken cancellationToken)
    {
        var problems = await LinesAsync(copy, "PRAGMA integrity_check", cancellationToken);
        // A sound database answers with the single row "ok"; any other list, even an empty one,
        // counts as damage.
        if (problems is not ["ok"])
            return "The copy is damaged: " + string.Join("; ", problems.Take(ShownProblems));
        var orphans = await LinesAsync(copy, "PRAGMA foreign_key_check", cancellationToken);
        return orphans.Count == 0 ? null : $"The copy has {orphans.Count} rows that refer to rows it does not have, e.g. in {orphans[0]}.";
    }

    private static async Task<List<string>> LinesAsync(DbConnection copy, string pragma, CancellationToken cancellationToken)
    {
        var lines = new List<string>();
        await using var command = Sql.Command(copy, null, pragma);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
            lines.Add(Convert.ToString(reader.GetValue(0), System.Globalization.CultureInfo.InvariantCulture) ?? "");
        return lines;
    }
}
