using System.Data.Common;
using Microsoft.Data.Sqlite;
using Velloria.Server.Accounts;
using Velloria.Server.Time;

namespace Velloria.Server.Storage;

/// <summary>
/// The embedded store: one SQLite file in write-ahead-log mode. Every transaction begins
/// IMMEDIATE, so it holds the file's write lock from its first statement and transactions never
/// interleave; waiting connections retry for the busy timeout.
/// </summary>
internal sealed class SqliteVelloriaStore : SqlVelloriaStore
{
    private const int BusyTimeoutMs = 10_000;
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode GroupAndOthers =
        UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
        UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
    private readonly string connectionString;

    public SqliteVelloriaStore(string connectionString, IClock clock, ILogger<SqliteVelloriaStore> log, PhoneIdentity phones) : base(clock, log, phones)
    {
        var builder = new SqliteConnectionStringBuilder(connectionString) { Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true };
        if (string.IsNullOrWhiteSpace(builder.DataSource) || builder.DataSource == ":memory:")
            throw new InvalidOperationException("The SQLite database must be a file (Data Source=/path/velloria.db).");
        var file = Path.GetFullPath(builder.DataSource);
        var folder = Path.GetDirectoryName(file);
        if (!string.IsNullOrEmpty(folder))
            CreateFolder(folder);
        KeepPrivate(file, log);
        this.connectionString = builder.ToString();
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

    protected override async Task<DbConnection> OpenAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            await connection.OpenAsync(cancellationToken);
            await Sql.ExecuteAsync(connection, null, $"PRAGMA busy_timeout = {BusyTimeoutMs}; PRAGMA foreign_keys = ON;", cancellationToken);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    protected override Task<DbTransaction> BeginAsync(DbConnection connection, CancellationToken cancellationToken) =>
        Task.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: false));

    // The IMMEDIATE transaction already holds the write lock.
    protected override Task LockSchemaAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken) => Task.CompletedTask;

    protected override async Task PrepareAsync(CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await Sql.ExecuteAsync(connection, null, "PRAGMA journal_mode = WAL;", cancellationToken);
    }

    public override ValueTask DisposeAsync()
    {
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
        return ValueTask.CompletedTask;
    }
}
