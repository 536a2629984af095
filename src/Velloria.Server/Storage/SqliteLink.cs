using Microsoft.Data.Sqlite;

namespace Velloria.Server.Storage;

/// <summary>
/// One connection of a SQLite store, opened once with its settings applied once, and the commands
/// prepared on it. Owned by the store's writer or its readers, which dispose it with the store.
/// </summary>
internal sealed class SqliteLink : IDisposable
{
    private const int KeptStatements = 256;

    // How much of the file a connection reads through a memory map rather than by a read into its own
    // page cache: each reader would otherwise copy every page it meets from the system's cache.
    private const long MappedBytes = 1L << 30;

    // Before SQLite's first connection in the process: no statistics of its memory, whose upkeep takes
    // one mutex of the whole process around every allocation of every connection, so that readers on
    // several cores wait for each other. When other code of the process started SQLite already, this
    // changes nothing (SQLite refuses it) and the store works as well, only slower.
    static SqliteLink()
    {
        SQLitePCL.Batteries_V2.Init();
        SQLitePCL.raw.sqlite3_config(SQLitePCL.raw.SQLITE_CONFIG_MEMSTATUS, 0);
    }

    private SqliteLink(SqliteConnection connection)
    {
        Connection = connection;
        Commands = new PreparedCommands(connection, KeptStatements);
    }

    public SqliteConnection Connection { get; }

    public PreparedCommands Commands { get; }

    /// <summary>
    /// Opens a connection: waits up to <paramref name="busyTimeoutMs"/> for another process's
    /// writer, checks foreign keys, syncs every commit to disk (synchronous FULL), and keeps up to
    /// 8 MiB of the file's pages in memory, so that the hot pages of the reads stay parsed.
    /// <paramref name="firstSettings"/> runs before them (the writer sets the journal mode).
    /// </summary>
    public static SqliteLink Open(string connectionString, int busyTimeoutMs, string firstSettings = "")
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            using var settings = connection.CreateCommand();
            settings.CommandText = $"{firstSettings} PRAGMA busy_timeout = {busyTimeoutMs}; PRAGMA foreign_keys = ON; PRAGMA synchronous = FULL; PRAGMA cache_size = -8192; PRAGMA mmap_size = {MappedBytes};";
            settings.ExecuteNonQuery();
            return new SqliteLink(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        Commands.Dispose();
        Connection.Dispose();
    }
}
