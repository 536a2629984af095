using Npgsql;

namespace Velloria.Server.Storage;

/// <summary>
/// The connection string of the PostgreSQL store: the operator's, with this server's defaults for
/// the settings it leaves out. A setting the operator's string names, in any of Npgsql's spellings,
/// is kept as written.
/// </summary>
internal static class PostgresConnectionString
{
    /// <summary>
    /// Statements kept prepared per connection. The store sends fewer than a hundred different
    /// texts, so every statement of a busy connection stays prepared and none is evicted and
    /// prepared again; each costs the backend one cached plan.
    /// </summary>
    public const int MaxAutoPrepare = 128;

    /// <summary>
    /// Uses of a statement on a connection before it is prepared there. Two prepares the request
    /// statements at once and leaves the ones that run a single time (migrations) unprepared.
    /// </summary>
    public const int AutoPrepareMinUsages = 2;

    private const string MaxPoolSizeKey = "Maximum Pool Size";
    private const string MaxAutoPrepareKey = "Max Auto Prepare";
    private const string AutoPrepareMinUsagesKey = "Auto Prepare Min Usages";
    private const string NoResetOnCloseKey = "No Reset On Close";

    /// <summary>
    /// Adds automatic preparation, no reset when a connection goes back to the pool (the store
    /// leaves no session state behind: its locks are transaction-level and it sets nothing outside
    /// a transaction), and a pool of <paramref name="maxPoolSize"/> connections.
    /// </summary>
    public static string WithDefaults(string connectionString, int maxPoolSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxPoolSize, 1);
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // The builder lists only the keys the string set, under their canonical names.
        var named = builder.Keys.Cast<string>().ToHashSet(StringComparer.OrdinalIgnoreCase);
        if (!named.Contains(MaxPoolSizeKey))
            builder.MaxPoolSize = maxPoolSize;
        if (!named.Contains(MaxAutoPrepareKey))
            builder.MaxAutoPrepare = MaxAutoPrepare;
        if (!named.Contains(AutoPrepareMinUsagesKey))
            builder.AutoPrepareMinUsages = AutoPrepareMinUsages;
        if (!named.Contains(NoResetOnCloseKey))
            builder.NoResetOnClose = true;
        return builder.ConnectionString;
    }
}
