using System.Data.Common;
using Velloria.Server.Rules;

namespace Velloria.Server.Storage;

/// <summary>
/// The statements of the store, shared by both databases: plain SQL that SQLite and PostgreSQL
/// read alike (UPSERT, RETURNING, named parameters). The dialects add how to connect, how a
/// transaction begins and how migrations are kept to one instance at a time.
/// </summary>
/// <param name="clock">The current time, in Unix milliseconds.</param>
/// <param name="normalizePhone">The E.164 form of a stored phone number, or null when it is no mobile number (the phone-number migration).</param>
internal abstract partial class SqlVelloriaStore(Func<long> clock, ILogger log, Func<string, string?> normalizePhone) : IVelloriaStore, IAsyncDisposable
{
    /// <summary>The schema version after whose SQL the stored phone numbers are normalised.</summary>
    private const int PhoneNumbersVersion = 4;

    /// <summary>
    /// The schema version that makes the ledger's chains, after whose SQL the chains' heads are made
    /// and every event the history holds is appended to its chain. (Version 6 made the single log
    /// before them; the events are appended by this version, so version 6 appends none.)
    /// </summary>
    private const int ChainsVersion = 12;

    /// <summary>The schema version that keeps each rose's generation and fills it in for the roses before it.</summary>
    private const int GenerationVersion = 9;

    /// <summary>The folder of this dialect's migrations.</summary>
    protected abstract string Dialect { get; }

    /// <summary>A connection of the store's own: a reader of SQLite's, a pooled one of PostgreSQL's.</summary>
    protected abstract Task<DbConnection> OpenOwnAsync(CancellationToken cancellationToken);

    /// <summary>
    /// A connection for one piece of work; disposing it gives it back. Within a request's scope
    /// (<see cref="BeginRequest"/>) the request's one connection, unless it is busy.
    /// </summary>
    protected async Task<DbConnection> OpenAsync(CancellationToken cancellationToken) =>
        RequestConnection.Current is { } request && await request.TryLendAsync(OpenOwnAsync, cancellationToken) is { } lent
            ? lent
            : await OpenOwnAsync(cancellationToken);

    public RequestConnection BeginRequest() => RequestConnection.Begin();

    /// <summary>Begins a transaction that holds the locks its statements take until it ends.</summary>
    protected abstract Task<DbTransaction> BeginAsync(DbConnection connection, CancellationToken cancellationToken);

    /// <summary>First step of the migration transaction: keeps other instances out until it ends.</summary>
    protected abstract Task LockSchemaAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken);

    /// <summary>Work on the database before the first migration (outside any transaction).</summary>
    protected virtual Task PrepareAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    /// <summary>Writes the sign-ins still counted in memory, then closes the database's connections.</summary>
    public async ValueTask DisposeAsync()
    {
        await StopWritingLoginsAsync();
        await CloseAsync();
    }

    /// <summary>Closes the database's connections; the last step of disposing the store.</summary>
    protected abstract ValueTask CloseAsync();

    public async Task MigrateAsync(CancellationToken cancellationToken)
    {
        await PrepareAsync(cancellationToken);
        var migrations = MigrationCatalogue.For(Dialect)
            .Select(m => m.Version switch
            {
                PhoneNumbersVersion => m with { After = (c, t, ct) => PhoneNumberMigration.ApplyAsync(c, t, normalizePhone, ct) },
                ChainsVersion => m with { After = StartChainsAsync },
                GenerationVersion => m with { After = GenerationBackfill.ApplyAsync },
                _ => m,
            })
            .ToList();
        var runner = new MigrationRunner(migrations, clock);
        var applied = await InTransactionAsync(async (connection, transaction) =>
        {
            await LockSchemaAsync(connection, transaction, cancellationToken);
            return await runner.ApplyAsync(connection, transaction, cancellationToken);
        }, cancellationToken);
        if (applied.Count > 0)
            log.LogInformation("Schema versions {Versions} applied ({Dialect})", string.Join(", ", applied), Dialect);
        await using (var connection = await OpenAsync(cancellationToken))
            await ChainCountAsync(connection, null, cancellationToken);
    }

    /// <summary>Runs <paramref name="work"/> in one transaction; it commits when the work returns and rolls back when it throws.</summary>
    protected Task<T> InTransactionAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken) =>
        RunInTransactionAsync(work, static _ => true, cancellationToken);

    /// <summary>
    /// The one way a transaction of the store runs: <paramref name="work"/> on a connection and
    /// transaction; its changes are kept when <paramref name="commitWhen"/> accepts its result, and
    /// rolled back when it refuses or the work throws. Here: a connection and a transaction of its own
    /// (<see cref="OpenAsync"/>, <see cref="BeginAsync"/>); SQLite runs it in its writer's next batch.
    /// The events the work records go to the ledger at its end, in the same transaction (<see cref="RunRecordedAsync"/>).
    /// </summary>
    protected virtual async Task<T> RunInTransactionAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, Func<T, bool> commitWhen, CancellationToken cancellationToken)
    {
        T result;
        bool appended;
        await using (var connection = await OpenAsync(cancellationToken))
        await using (var transaction = await BeginAsync(connection, cancellationToken))
        {
            (result, var keep, appended) = await RunRecordedAsync(connection, transaction, work, commitWhen, cancellationToken);
            if (keep)
                await transaction.CommitAsync(cancellationToken);
            else
                await transaction.RollbackAsync(cancellationToken);
        }
        if (appended)
            OnLedgerGrew();
        return result;
    }

    /// <summary>
    /// The roses of an account's garden: status 1 and 2, and those of status 9 whose gift is past its
    /// time, with the status they had before it (the last column). Made on first use: the column list it
    /// names is a static of another part of this class, not yet set while this part's statics are.
    /// </summary>
    private static string AccountRosesSql => field ??= $"""
        SELECT {RoseColumnsOf("r")}, g.rose_status
        FROM roses r LEFT JOIN gifts g ON g.rose_id = r.id AND g.accepted_at IS NULL AND g.returned_at IS NULL AND g.sent_at <= @expiredUpTo
        WHERE r.owner_id = @id AND (r.status IN ({RoseStatus.Seed}, {RoseStatus.Rose}) OR (r.status = {RoseStatus.Gift} AND g.id IS NOT NULL))
        ORDER BY r.id
        """;

    /// <summary>Runs <paramref name="work"/> on a connection of its own outside any transaction: reads that take no write lock.</summary>
    protected async Task<T> ReadingAsync<T>(Func<DbConnection, DbTransaction?, Task<T>> work, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        return await work(connection, null);
    }

    /// <summary>
    /// The whole account as every account-carrying answer sends it; null when it does not exist. It
    /// only reads: a gift past its time counts as gone back (its rose in its giver's garden with the
    /// status it had, no longer among the receiver's gifts) whether or not the gift-return job has
    /// closed it yet.
    /// </summary>
    protected async Task<AccountSnapshot?> ReadAccountAsync(DbConnection connection, DbTransaction? transaction, long accountId, CancellationToken cancellationToken)
    {
        // One command of three statements: PostgreSQL gets them in one round trip (and, outside a
        // transaction, reads all three in one implicit transaction); SQLite runs them in turn.
        await using var command = Sql.Command(connection, transaction, AccountSql, ("@id", accountId), ("@expiredUpTo", GiftRule.ExpiredUpTo(clock())));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        if (!await reader.ReadAsync(cancellationToken))
            return null;
        var account = new AccountRow(Sql.Long(reader, 0), Sql.Text(reader, 1), Sql.Text(reader, 2), Sql.Text(reader, 3),
            Sql.Int(reader, 4), Sql.Int(reader, 5), Sql.NullableLong(reader, 6), Sql.Text(reader, 7), Sql.Int(reader, 8));

        var roses = new List<RoseRow>();
        await reader.NextResultAsync(cancellationToken);
        var statusBeforeGift = RoseColumnCount;
        while (await reader.ReadAsync(cancellationToken))
        {
            var rose = ReadRose(reader);
            roses.Add(reader.IsDBNull(statusBeforeGift) ? rose : rose with { Status = Sql.Int(reader, statusBeforeGift) });
        }

        var gifts = new List<GiftRow>();
        await reader.NextResultAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
            gifts.Add(new GiftRow(Sql.Int(reader, 0), Sql.Int(reader, 1), Sql.Text(reader, 2), Sql.Text(reader, 3),
                Sql.Text(reader, 4), Sql.Text(reader, 5), Sql.Long(reader, 6), Sql.NullableLong(reader, 7)));
        return new AccountSnapshot(account, roses, gifts);
    }

    /// <summary>
    /// The account with its wallet; the roses of its garden (<see cref="AccountRosesSql"/>); the open
    /// gifts to its phone that are still in their time.
    /// </summary>
    private static string AccountSql => field ??= $"""
        SELECT a.id, a.phone, a.name, a.country, a.water_num, a.login_count, a.last_login_at, w.address, w.balance
        FROM accounts a JOIN wallets w ON w.account_id = a.id
        WHERE a.id = @id;
        {AccountRosesSql};
        SELECT g.id, g.rose_id, s.name, g.receiver_phone, g.message, g.sender_gps, g.sent_at, g.accepted_at
        FROM gifts g JOIN accounts s ON s.id = g.sender_id
        WHERE g.receiver_phone = (SELECT phone FROM accounts WHERE id = @id)
          AND g.accepted_at IS NULL AND g.returned_at IS NULL AND g.sent_at > @expiredUpTo ORDER BY g.id
        """;
}
