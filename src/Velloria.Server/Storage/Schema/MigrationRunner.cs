using System.Data.Common;

namespace Velloria.Server.Storage;

/// <summary>
/// Applies the migrations that schema_version does not list yet, inside a transaction that the
/// caller opened and locked against other instances, recording each version as it goes.
/// </summary>
internal sealed class MigrationRunner(IReadOnlyList<Migration> migrations, Func<long> now)
{
    private const string VersionTable =
        "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER PRIMARY KEY, name TEXT NOT NULL, applied_at BIGINT NOT NULL)";

    /// <summary>Returns the versions applied by this call.</summary>
    public async Task<IReadOnlyList<int>> ApplyAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken)
    {
        await Sql.ExecuteAsync(connection, transaction, VersionTable, cancellationToken);
        var applied = new HashSet<int>();
        await using (var command = Sql.Command(connection, transaction, "SELECT version FROM schema_version"))
        await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
        {
            while (await reader.ReadAsync(cancellationToken))
                applied.Add(Sql.Int(reader, 0));
        }

        var done = new List<int>();
        foreach (var migration in migrations.Where(m => !applied.Contains(m.Version)))
        {
            await Sql.ExecuteAsync(connection, transaction, migration.Sql, cancellationToken);
            if (migration.After is { } after)
                await after(connection, transaction, cancellationToken);
            await Sql.ExecuteAsync(connection, transaction,
                "INSERT INTO schema_version (version, name, applied_at) VALUES (@version, @name, @now)", cancellationToken,
                ("@version", migration.Version), ("@name", migration.Name), ("@now", now()));
            done.Add(migration.Version);
        }
        return done;
    }
}
