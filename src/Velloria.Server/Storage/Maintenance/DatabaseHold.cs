namespace Velloria.Server.Storage;

/// <summary>
/// Who holds a SQLite database, told by an advisory lock (flock) on a file beside it, <c>velloria.db.lock</c>:
/// every server that serves the file holds it shared while it runs, and a restore holds it alone while
/// it puts a copy in the file's place. So a restore is refused while a server runs, and a server does
/// not start during a restore. The lock goes with the process, also when it is killed.
/// </summary>
internal sealed class DatabaseHold : IDisposable
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private readonly FileStream lockFile;

    private DatabaseHold(FileStream lockFile) => this.lockFile = lockFile;

    public static string LockFileOf(string databaseFile) => databaseFile + ".lock";

    /// <summary>Holds the database beside other servers; null while a restore holds it.</summary>
    public static DatabaseHold? TryShare(string databaseFile) => TryTake(databaseFile, FileShare.ReadWrite);

    /// <summary>Holds the database alone; null while a server (or another restore) holds it.</summary>
    public static DatabaseHold? TryTakeAlone(string databaseFile) => TryTake(databaseFile, FileShare.None);

    private static DatabaseHold? TryTake(string databaseFile, FileShare share)
    {
        // The database's folder, made as the store makes it: its user's alone.
        if (Path.GetDirectoryName(Path.GetFullPath(databaseFile)) is { Length: > 0 } folder && !Directory.Exists(folder))
        {
            if (OperatingSystem.IsWindows())
                Directory.CreateDirectory(folder);
            else
                Directory.CreateDirectory(folder, OwnerOnly | UnixFileMode.UserExecute);
        }
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = share };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = OwnerOnly;
        try
        {
            // .NET takes flock(LOCK_EX) for FileShare.None and flock(LOCK_SH) otherwise, without waiting.
            return new DatabaseHold(new FileStream(LockFileOf(databaseFile), options));
        }
        catch (IOException) when (File.Exists(LockFileOf(databaseFile)))
        {
            return null;
        }
    }

    public void Dispose() => lockFile.Dispose();
}
