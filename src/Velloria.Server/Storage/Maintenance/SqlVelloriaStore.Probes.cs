/*
 * Answers readiness and gauge queries by passing a callback to ReadingAsync, which supplies the
 * connection.
 */
namespace Velloria.Server.Storage;

/// <summary>Readiness and gauges: reads outside any transaction, so they never wait for a writer.</summary>
internal abstract partial class SqlVelloriaStore
{
    public Task<IReadOnlyList<int>> MissingMigrationsAsync(CancellationToken cancellationToken) =>
        ReadingAsync<IReadOnlyList<int>>(async (connection, _) =>
        {
            var applied = new HashSet<int>();
            await using (var command = Sql.Command(connection, null, "SELECT version FROM schema_version"))
            await using (var reader = await command.ExecuteReaderAsync(cancellationToken))
            {
                while (await reader.ReadAsync(cancellationToken))
                    applied.Add(Sql.Int(reader, 0));
            }
            // Built-in versions minus recorded ones: with 1, 2 and 3 built in and 1 and 2
            // recorded, the result is [3]. A recorded version that is not built in goes
            // unreported.
            return MigrationCatalogue.Versions.Where(v => !applied.Contains(v)).ToList();
        }, cancellationToken);

    /// <summary>
    /// A session whose expires_at equals now is not counted.
    /// </summary>
    public Task<long> CountLiveSessionsAsync(long now, CancellationToken cancellationToken) =>
        ReadingAsync(async (connection, _) => Sql.ToLong(await Sql.ScalarAsync(connection, null,
            "SELECT COUNT(*) FROM sessions WHERE expires_at > @now", cancellationToken, ("@now", now))) ?? 0, cancellationToken);

    /// <summary>
    /// Null unless a derived store overrides it.
    /// </summary>
    public virtual ConnectionUse? Connections => null;
}
