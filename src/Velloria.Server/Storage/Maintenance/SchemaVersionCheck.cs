using System.Data.Common;
using System.Globalization;

namespace Velloria.Server.Storage;

/// <summary>
/// A copy's schema is one this server knows: it records its versions in schema_version, and each is
/// one of the server's built-in migrations. An older copy is fine (the server brings it up to date
/// when it starts); one made by a newer server is not.
/// </summary>
internal sealed class SchemaVersionCheck : IBackupCheck
{
    public string Name => "schema version";

    public async Task<string?> CheckAsync(DbConnection copy, CancellationToken cancellationToken)
    {
        var tables = Sql.ToLong(await Sql.ScalarAsync(copy, null,
            "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'schema_version'", cancellationToken));
        if (tables == 0)
            return "The copy is not a Velloria database: it has no schema_version table.";
        var versions = new List<int>();
        await using (var command = Sql.Command(copy, null, "SELECT version FROM schema_version ORDER BY version"))
        await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
        {
            while (await reader.ReadAsync(cancellationToken))
                versions.Add(Sql.Int(reader, 0));
        }
        if (versions.Count == 0)
            return "The copy is not a Velloria database: it records no schema version.";
        var known = MigrationCatalogue.Versions;
        var unknown = versions.Where(v => !known.Contains(v)).ToList();
        if (unknown.Count == 0)
            return null;
        return string.Create(CultureInfo.InvariantCulture,
            $"The copy has schema version {string.Join(", ", unknown)}, which this server does not know (it knows {known[0]} to {known[^1]}): put it back with the server that made it.");
    }

    /// <summary>The highest schema version of a copy that passed the check.</summary>
    public static async Task<int> VersionOfAsync(DbConnection copy, CancellationToken cancellationToken) =>
        (int)(Sql.ToLong(await Sql.ScalarAsync(copy, null, "SELECT MAX(version) FROM schema_version", cancellationToken)) ?? 0);
}
