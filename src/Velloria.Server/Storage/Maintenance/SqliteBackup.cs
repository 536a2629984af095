using Microsoft.Data.Sqlite;

namespace Velloria.Server.Storage;

/// <summary>
/// Copies of the SQLite database. <see cref="BackUpAsync"/> copies a database that a server may be
/// writing to at the same time, through SQLite's backup API: one read transaction, so the copy is
/// the database as of one commit, while the server goes on writing (write-ahead log). The copy is a
/// file of its own (no -wal), made owner-only like the database, written beside its destination and
/// renamed into place once it passed every check. <see cref="RestoreAsync"/> puts a checked copy in
/// the database's place while it holds the database alone (no server running), keeping the database
/// it replaces beside it.
/// </summary>
internal sealed class SqliteBackup(IReadOnlyList<IBackupCheck> checks, TimeProvider time)
{
    private const int BusyTimeoutMs = 10_000;
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public async Task<BackupReport> BackUpAsync(string databaseFile, string target, CancellationToken cancellationToken)
    {
        target = Path.GetFullPath(target);
        if (!File.Exists(databaseFile))
            return BackupReport.Failed($"There is no database at {databaseFile}.", target);
        if (File.Exists(target) || Directory.Exists(target))
            return BackupReport.Failed($"{target} already exists: name a new file.", target);
        if (Path.GetDirectoryName(target) is { } folder && !Directory.Exists(folder))
            return BackupReport.Failed($"The folder {folder} does not exist.", target);

        var partial = PartialBeside(target);
        try
        {
            CreatePrivate(partial).Dispose();
            await using (var source = Open(databaseFile, SqliteOpenMode.ReadWrite))
            await using (var copy = Open(partial, SqliteOpenMode.ReadWrite))
            {
                source.BackupDatabase(copy);
                // The copy stands alone: no write-ahead log beside it.
                await Sql.ExecuteAsync(copy, null, "PRAGMA journal_mode = DELETE", cancellationToken);
            }
            var (problem, version, passed) = await CheckAsync(partial, cancellationToken);
            if (problem is not null)
                return BackupReport.Failed(problem, target);
            SyncToDisk(partial);
            File.Move(partial, target, overwrite: false);
            return new BackupReport(null, target, new FileInfo(target).Length, version, passed);
        }
        finally
        {
            DeleteQuietly(partial);
        }
    }

    /// <summary>
    /// Puts the copy <paramref name="copyFile"/> in the place of <paramref name="databaseFile"/> after
    /// checking it. The caller holds the database alone (<see cref="DatabaseHold.TryTakeAlone"/>).
    /// </summary>
    public async Task<BackupReport> RestoreAsync(string copyFile, string databaseFile, CancellationToken cancellationToken)
    {
        copyFile = Path.GetFullPath(copyFile);
        if (!File.Exists(copyFile))
            return BackupReport.Failed($"There is no file {copyFile}.", databaseFile);
        if (Path.GetFullPath(copyFile) == Path.GetFullPath(databaseFile))
            return BackupReport.Failed("The copy is the database itself.", databaseFile);

        // The copy is checked where it will be put: a private file beside the database, so that the
        // operator's file is only read and the move into place cannot cross file systems.
        var partial = PartialBeside(databaseFile);
        try
        {
            await using (var from = new FileStream(copyFile, FileMode.Open, FileAccess.Read, FileShare.Read))
            await using (var to = CreatePrivate(partial))
                await from.CopyToAsync(to, cancellationToken);
            var (problem, version, passed) = await CheckAsync(partial, cancellationToken);
            if (problem is not null)
                return BackupReport.Failed(problem, databaseFile);
            SyncToDisk(partial);

            // The database it replaces is kept with its write-ahead log (which may hold its last
            // commits), under one new name, so that it stays a database of its own.
            string? replaced = null;
            if (File.Exists(databaseFile))
            {
                replaced = $"{databaseFile}.replaced-{time.GetUtcNow():yyyyMMdd'T'HHmmss'Z'}";
                File.Move(databaseFile, replaced);
                if (File.Exists(databaseFile + "-wal"))
                    File.Move(databaseFile + "-wal", replaced + "-wal");
            }
            // A log or shared-memory file of the old database must not be read with the new one.
            File.Delete(databaseFile + "-wal");
            File.Delete(databaseFile + "-shm");
            File.Delete(databaseFile + "-journal");
            File.Move(partial, databaseFile);
            return new BackupReport(null, databaseFile, new FileInfo(databaseFile).Length, version, passed, replaced);
        }
        finally
        {
            DeleteQuietly(partial);
        }
    }

    // Every check on the copy, in order; the first problem stops them.
    private async Task<(string? Problem, int Version, IReadOnlyList<string> Passed)> CheckAsync(string file, CancellationToken cancellationToken)
    {
        var passed = new List<string>();
        await using var copy = Open(file, SqliteOpenMode.ReadWrite);
        foreach (var check in checks)
        {
            string? problem;
            try
            {
                problem = await check.CheckAsync(copy, cancellationToken);
            }
            catch (SqliteException e)
            {
                problem = $"The copy cannot be read as a database ({check.Name}: {e.Message}).";
            }
            if (problem is not null)
                return (problem, 0, passed);
            passed.Add(check.Name);
        }
        return (null, await SchemaVersionCheck.VersionOfAsync(copy, cancellationToken), passed);
    }

    private static SqliteConnection Open(string file, SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = mode, Pooling = false }.ToString());
        connection.Open();
        using var settings = connection.CreateCommand();
        settings.CommandText = $"PRAGMA busy_timeout = {BusyTimeoutMs};";
        settings.ExecuteNonQuery();
        return connection;
    }

    private static string PartialBeside(string file) =>
        Path.Combine(Path.GetDirectoryName(file) ?? ".", $".{Path.GetFileName(file)}.partial-{Guid.NewGuid():N}");

    // The copy holds phone numbers: it is its owner's alone from its first byte.
    private static FileStream CreatePrivate(string file)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.ReadWrite };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = OwnerOnly;
        return new FileStream(file, options);
    }

    private static void SyncToDisk(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
        stream.Flush(flushToDisk: true);
    }

    private static void DeleteQuietly(string file)
    {
        foreach (var path in new[] { file, file + "-journal", file + "-wal", file + "-shm" })
        {
            try
            {
                File.Delete(path);
            }
            catch (IOException)
            {
            }
        }
    }
}
