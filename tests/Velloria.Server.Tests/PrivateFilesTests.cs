/*
 * Starts real servers on files in a temporary folder and reads the Unix modes those files end up
 * with. One test lets the server create its folder, one loosens the modes between two server runs
 * on the same database, and one varies the mode of a key file and searches the log. Each test
 * returns at once on Windows, where these modes do not exist.
 */
using Velloria.Server.Hosting;
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>
/// The embedded database holds phone numbers, so its folder and files are the server's user's
/// alone; a code key file others may read is pointed out in the log. Unix file modes only.
/// </summary>
public sealed class PrivateFilesTests : IDisposable
{
    private const UnixFileMode OwnerReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerAll = OwnerReadWrite | UnixFileMode.UserExecute;
    private const UnixFileMode EveryoneReads = OwnerReadWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    /// <summary>
    /// xUnit makes a new instance for each case, so no two share a folder. Servers are disposed
    /// inside the test methods, before Dispose deletes the folder under them.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("velloria-files-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public async Task A_fresh_data_folder_and_its_database_files_are_the_owners_alone()
    {
        if (OperatingSystem.IsWindows())
            return;
        var data = Path.Combine(root, "new", "velloria-server");
        // With no connection string the data directory decides where the database goes. Neither
        // "new" nor the folder in it exists yet, so the server has to create both.
        await using (var server = await ServerHarness.StartAsync(TestDatabase.Sqlite, o => { o.ConnectionString = null; o.DataDirectory = data; }))
        {
            await server.SignInAsync("+8613800000701");
            // SQLite removes the -wal and -shm files when the last connection closes, so the modes
            // are read while the server still runs.
            var db = Path.Combine(data, "velloria.db");
            Assert.Equal(
                (OwnerAll, OwnerReadWrite, OwnerReadWrite, OwnerReadWrite),
                (File.GetUnixFileMode(data), File.GetUnixFileMode(db), File.GetUnixFileMode(db + "-wal"), File.GetUnixFileMode(db + "-shm")));
        }
    }

    [Fact]
    public async Task An_existing_database_that_others_may_read_is_tightened_at_start()
    {
        if (OperatingSystem.IsWindows())
            return;
        var db = Path.Combine(root, "velloria.db");
        await using (var first = await ServerHarness.StartAsync(TestDatabase.Sqlite, o => o.ConnectionString = "Data Source=" + db))
            await first.SignInAsync("+8613800000702");
        // As an earlier server left it: SQLite's default mode, and a write-ahead log beside it.
        File.SetUnixFileMode(db, EveryoneReads);
        // An empty log holds no pages to replay, so the file is there to be tightened without
        // changing the database.
        File.WriteAllBytes(db + "-wal", []);
        File.SetUnixFileMode(db + "-wal", EveryoneReads | UnixFileMode.GroupWrite);

        await using var second = await ServerHarness.StartAsync(TestDatabase.Sqlite, o => o.ConnectionString = "Data Source=" + db);

        Assert.Equal(OwnerReadWrite, File.GetUnixFileMode(db));
        Assert.Equal(OwnerReadWrite, File.GetUnixFileMode(db + "-wal"));
        Assert.True((await second.SendCodeAsync("+8613800000704")).IsOk, "the tightened database still serves");
    }

    [Theory]
    [InlineData(OwnerReadWrite, false)]
    [InlineData(OwnerReadWrite | UnixFileMode.GroupRead, true)]
    [InlineData(OwnerReadWrite | UnixFileMode.OtherRead, true)]
    public async Task A_code_key_file_others_may_read_is_warned_about(UnixFileMode mode, bool warned)
    {
        if (OperatingSystem.IsWindows())
            return;
        var keyFile = Path.Combine(root, "server-code.key");
        File.WriteAllText(keyFile, ServerHarness.CodeKey);
        File.SetUnixFileMode(keyFile, mode);
        // The lookup answers null for every name, so the key and its path can only come from the
        // argument.
        var line = ServerCommandLine.Parse(["--code-key-file", keyFile], _ => null);
        Assert.Null(line.Error);

        await using var server = await ServerHarness.StartAsync(TestDatabase.Sqlite, o => { o.CodeKey = line.Options.CodeKey; o.CodeKeyFile = line.Options.CodeKeyFile; });

        // Equality checks both ways: one extra read bit, for the group or for others, must bring
        // the warning, and a file only its owner reads must not.
        Assert.Equal(warned, server.Log.Entries.Any(e => e.Contains($"The code key file {keyFile} can be read by other users")));
        Assert.True((await server.SendCodeAsync("+8613800000703")).IsOk);
    }
}
