namespace Velloria.Server.Storage;

/// <summary>Small reads for the operators' view of a running store: readiness and the gauges of the metrics.</summary>
internal interface IStoreProbes
{
    /// <summary>
    /// The built-in schema versions the database does not record as applied (empty when it is up to
    /// date): one trivial read, so it also shows that the database answers. Throws when it does not.
    /// </summary>
    Task<IReadOnlyList<int>> MissingMigrationsAsync(CancellationToken cancellationToken);

    /// <summary>Sessions that have not expired at <paramref name="now"/> (one count on the expiry index).</summary>
    Task<long> CountLiveSessionsAsync(long now, CancellationToken cancellationToken);

    /// <summary>How busy the store's own connections are; null for a store whose pool is another library's (PostgreSQL: Npgsql's).</summary>
    ConnectionUse? Connections { get; }
}
