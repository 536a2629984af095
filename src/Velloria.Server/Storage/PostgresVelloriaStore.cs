using System.Data;
using System.Data.Common;
using Npgsql;

namespace Velloria.Server.Storage;

/// <summary>
/// The shared store: PostgreSQL, which several server instances may use at once. Transactions are
/// READ COMMITTED; the rules rely on row locks taken by their conditional statements, and
/// migrations on a transaction-level advisory lock per schema. Nothing is left on a connection
/// past its transaction, so pooled connections go back without a reset and keep their prepared
/// statements (see <see cref="PostgresConnectionString"/>).
/// </summary>
internal sealed class PostgresVelloriaStore(string connectionString, int maxPoolSize, Func<long> clock, ILogger<PostgresVelloriaStore> log, Func<string, string?> normalizePhone)
    : SqlVelloriaStore(clock, log, normalizePhone)
{
    private const int MigrationLockKey = 17310;
    private const int BudgetLockSpace = 17311;
    /// <summary>The pool's name in Npgsql's metrics (otherwise the connection string, less its password).</summary>
    public const string PoolName = "velloria";

    private readonly NpgsqlDataSource source =
        new NpgsqlDataSourceBuilder(PostgresConnectionString.WithDefaults(connectionString, maxPoolSize)) { Name = PoolName }.Build();

    protected override string Dialect => "postgres";

    protected override string SpendRowKey => "ctid";

    protected override async Task<DbConnection> OpenOwnAsync(CancellationToken cancellationToken) =>
        await source.OpenConnectionAsync(cancellationToken);

    protected override async Task<DbTransaction> BeginAsync(DbConnection connection, CancellationToken cancellationToken) =>
        await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, cancellationToken);

    protected override Task LockSchemaAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken) =>
        Sql.ExecuteAsync(connection, transaction, "SELECT pg_advisory_xact_lock(@key, hashtext(current_schema()))", cancellationToken,
            ("@key", MigrationLockKey));

    // Transaction-level locks, one per budget, taken in key order so that two transactions never wait
    // for each other; they are released when the transaction ends.
    protected override async Task LockBudgetsAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<string> orderedKeys, CancellationToken cancellationToken)
    {
        foreach (var key in orderedKeys)
            await Sql.ExecuteAsync(connection, transaction, "SELECT pg_advisory_xact_lock(hashtextextended(@key, @space))", cancellationToken,
                ("@key", key), ("@space", (long)BudgetLockSpace));
    }

    protected override ValueTask CloseAsync() => source.DisposeAsync();
}
