using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Velloria.Server.Storage;

/// <summary>
/// The embedded store: one SQLite file in write-ahead-log mode, on connections of its own that are
/// opened once with their settings: one writer and a few readers (reads outside a transaction). Every
/// write transaction runs in the writer's group commit (<see cref="GroupCommitWriter"/>): the ones
/// waiting together share one IMMEDIATE transaction, each in its own savepoint, and are answered once
/// its COMMIT is on disk. Statements are prepared once per connection and reused. The busy timeout is
/// left for writers of other processes on the same file (operator commands).
/// </summary>
internal sealed class SqliteVelloriaStore : SqlVelloriaStore
{
    private const int BusyTimeoutMs = 10_000;
    private const int MaxBatch = 64;
    private const int MaxAnonymousPerBatch = 8;
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode GroupAndOthers =
        UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
        UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
    // Readers enough that a request rarely waits for one: handing a connection over to a waiting
    // request costs more than the read itself.
    private static readonly int ReaderCount = Math.Clamp(Environment.ProcessorCount * 4, 16, 64);
    private readonly SqliteLink writerLink;
    private readonly SqliteReaders readers;
    private readonly GroupCommitWriter writer;

    public SqliteVelloriaStore(string connectionString, Func<long> clock, ILogger<SqliteVelloriaStore> log, Func<string, string?> normalizePhone)
        : this(connectionString, clock, log, normalizePhone, TimeProvider.System)
    {
    }

    /// <param name="time">Measures how long a write waits for its turn.</param>
    public SqliteVelloriaStore(string connectionString, Func<long> clock, ILogger<SqliteVelloriaStore> log, Func<string, string?> normalizePhone, TimeProvider time)
        : base(clock, log, normalizePhone)
    {
        // The store owns its connections: none goes to a pool.
        var builder = new SqliteConnectionStringBuilder(connectionString) { Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false };
        if (string.IsNullOrWhiteSpace(builder.DataSource) || builder.DataSource == ":memory:")
            throw new InvalidOperationException("The SQLite database must be a file (Data Source=/path/velloria.db).");
        var file = Path.GetFullPath(builder.DataSource);
        var folder = Path.GetDirectoryName(file);
        if (!string.IsNullOrEmpty(folder))
            CreateFolder(folder);
        KeepPrivate(file, log);
        var ownConnections = builder.ToString();
        // The writer opens first and puts the file in write-ahead-log mode, which the readers rely on.
        writerLink = SqliteLink.Open(ownConnections, BusyTimeoutMs, "PRAGMA journal_mode = WAL;");
        try
        {
            readers = SqliteReaders.Open(ownConnections, ReaderCount, BusyTimeoutMs);
        }
        catch
        {
            writerLink.Dispose();
            throw;
        }
        writer = new GroupCommitWriter(writerLink, MaxBatch, MaxAnonymousPerBatch, TimeSpan.FromMilliseconds(BusyTimeoutMs), time,
            new BatchHooks(batchLeaves.Clear, AppendBatchLeavesAsync));
    }

    // The events the writes of the running batch kept, in the order of their savepoints: appended
    // once, at the end of the batch, in its transaction (a batch commits or fails as one), so the
    // head of each chain it appends to is read and moved once a batch, not once a write. Only the writer's loop touches it.
    private readonly List<PendingLeaf> batchLeaves = [];

    protected override Task AppendRecordedAsync(DbConnection connection, DbTransaction transaction, IReadOnlyList<PendingLeaf> pending, LockedChain? lockedHead,
        CancellationToken cancellationToken)
    {
        batchLeaves.AddRange(pending);
        return Task.CompletedTask;
    }

    private async Task AppendBatchLeavesAsync(DbConnection connection, DbTransaction transaction)
    {
        if (batchLeaves.Count == 0)
            return;
        await AppendLeavesAsync(connection, transaction, batchLeaves, lockedHead: null, CancellationToken.None);
        batchLeaves.Clear();
    }

    // The database holds phone numbers: a folder the server makes for it is its user's alone.
    private static void CreateFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(folder);
        else
            Directory.CreateDirectory(folder, OwnerOnly | UnixFileMode.UserExecute);
    }

    // SQLite makes a new database file readable by everyone and gives its -wal, -shm and journal
    // files the database file's mode. So the file is made owner-only before SQLite first opens it,
    // and an existing database (or one of its companions) that group or others may read is
    // tightened at start (or, when it belongs to another user, warned about).
    private static void KeepPrivate(string file, ILogger log)
    {
        if (OperatingSystem.IsWindows())
            return;
        if (!File.Exists(file))
        {
            // An empty file is an empty database to SQLite; OpenOrCreate lets a racing instance win.
            using var created = new FileStream(file, new FileStreamOptions
            {
                Mode = FileMode.OpenOrCreate,
                Access = FileAccess.Write,
                Share = FileShare.ReadWrite | FileShare.Delete,
                UnixCreateMode = OwnerOnly,
            });
        }
        foreach (var path in new[] { file, file + "-wal", file + "-shm", file + "-journal" })
        {
            if (!File.Exists(path))
                continue;
            var mode = File.GetUnixFileMode(path);
            if ((mode & GroupAndOthers) == 0)
                continue;
            try
            {
                File.SetUnixFileMode(path, mode & ~GroupAndOthers);
            }
            catch (UnauthorizedAccessException)
            {
                // Another user's file, shared on purpose or not: served as it is, but said.
                log.LogWarning("The database file {File} can be read by other users, and this user cannot change its mode.", path);
            }
        }
    }

    protected override string Dialect => "sqlite";

    protected override string SpendRowKey => "rowid";

    public override ConnectionUse Connections => new(readers.InUse, readers.Count, writer.Waiting);

    /// <summary>A reader, for reads outside a transaction; disposing it gives it back.</summary>
    protected override Task<DbConnection> OpenOwnAsync(CancellationToken cancellationToken) => readers.RentAsync(cancellationToken);

    // The work goes to the writer's next batch, with the priority of the request it serves.
    protected override async Task<T> RunInTransactionAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, Func<T, bool> commitWhen, CancellationToken cancellationToken)
    {
        var result = default(T)!;
        var appended = false;
        // The request's reader goes back while its write waits for a batch and its commit.
        RequestConnection.Current?.LetGo();
        await writer.WriteAsync(async (connection, transaction) =>
        {
            (result, var keep, appended) = await RunRecordedAsync(connection, transaction, work, commitWhen, cancellationToken);
            return keep;
        }, WritePriorityScope.Current, cancellationToken);
        if (appended)
            OnLedgerGrew();
        return result;
    }

    // Transactions begin only in the writer, which runs every one (RunInTransactionAsync).
    protected override Task<DbTransaction> BeginAsync(DbConnection connection, CancellationToken cancellationToken) =>
        throw new NotSupportedException("SQLite write transactions run in the store's writer.");

    // The IMMEDIATE transaction already holds the write lock.
    protected override Task LockSchemaAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken) => Task.CompletedTask;

    protected override async ValueTask CloseAsync()
    {
        await writer.DisposeAsync();
        readers.Dispose();
        writerLink.Dispose();
    }
}
