/*
 * Runs the backup and restore commands through OperatorRun against real database files, and judges
 * them by exit code, error text and what the files then hold. The load test compares three sets of
 * roses: those answered before the backup, those in the copy and those fed in the live database.
 * The other SQLite tests check that a refused restore leaves the database as it was, and that a
 * server and a restore exclude each other. On PostgreSQL the commands only name that database's
 * own tools.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Velloria.Server.Storage;
using Velloria.Server.Tests.Support;
using Xunit.Abstractions;

namespace Velloria.Server.Tests;

/// <summary>
/// backup and restore of the SQLite database: a copy taken while a real server is under a load of
/// feedings holds every feeding answered before it began and none half done, and restores into a
/// fresh folder that a server then serves; a restore is refused while a server holds the database,
/// and a copy that is damaged or of an unknown schema is never put back.
/// </summary>
public sealed class BackupTests(ITestOutputHelper output)
{
    /// <summary>
    /// Each rose has one prepared feeding, so this is also the number of requests the load can
    /// send. It has to leave plenty over after the 300 answers awaited before the backup.
    /// </summary>
    private const int Roses = 3_000;
    private const int Senders = 16;
    private const int AnswersBeforeBackup = 300;

    [Fact]
    public async Task A_backup_under_write_load_holds_every_acknowledged_write_and_restores_into_a_fresh_folder()
    {
        await using var server = await ServerHarness.StartAsync(TestDatabase.Sqlite);
        // The request at index i feeds rose i + 1; the code below relies on that shift both ways.
        var requests = await OneFeedingGarden.PlantAsync(server.Database, Roses, server.Clock.UtcNow.ToUnixTimeMilliseconds());
        var target = Path.Combine(server.Database.Folder!, "backup.db");

        var acknowledged = new ConcurrentQueue<int>();
        var unexpected = new ConcurrentBag<string>();
        // Interlocked.Increment returns the new value, so starting at -1 makes 0 the first index
        // handed out.
        var next = -1;
        // Without this option the sender that completes the task could run the rest of the test
        // inline and drop out of the load.
        var enough = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var stop = new CancellationTokenSource();
        var senders = Enumerable.Range(0, Senders).Select(_ => Task.Run(async () =>
        {
            // The shared counter gives each request to one sender only. The stop flag is read
            // before a request is sent, not during it, so a feeding already under way still gets
            // its answer recorded.
            for (var i = Interlocked.Increment(ref next); i < Roses && !stop.IsCancellationRequested; i = Interlocked.Increment(ref next))
            {
                var answer = await server.PostFormAsync("/game", requests[i]);
                if (!answer.IsOk)
                {
                    unexpected.Add(answer.ToString());
                    continue;
                }
                // A rose is recorded only after its answer has arrived, so the queue may lag
                // behind the database but does not run ahead of it.
                acknowledged.Enqueue(i + 1);
                if (acknowledged.Count >= AnswersBeforeBackup)
                    enough.TrySetResult();
            }
        })).ToList();

        await enough.Task;
        // This snapshot must be taken before the backup starts: it is the set the copy is obliged
        // to hold. Feedings answered later may or may not be in it.
        var answeredBefore = acknowledged.ToHashSet();
        var backup = await OperatorRun.RunAsync(server.Database, "backup", target);
        var answeredDuring = acknowledged.Count - answeredBefore.Count;
        // The load goes on after the copy, so that it also shows what the copy must not hold.
        var after = acknowledged.Count;
        // Waits for 100 further answers, or until all the requests have been handed out.
        while (acknowledged.Count < after + 100 && next < Roses)
            await Task.Delay(10);
        await stop.CancelAsync();
        // The senders finish before anything is asserted, so the counts no longer move and no
        // request is left running when the server is disposed.
        await Task.WhenAll(senders);

        Assert.True(backup.ExitCode == 0, backup.ToString());
        Assert.Contains("checked: integrity ok, schema version ok", backup.Output);
        Assert.Empty(unexpected);
        output.WriteLine($"{answeredBefore.Count} feedings answered before the backup, {answeredDuring} while it ran, {acknowledged.Count} in all");
        // On Unix only the owner may read or write the copy. Windows has no such mode to ask for.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(target));
        // The copy has to be complete as a single file, with no write-ahead log that would need to
        // travel with it.
        Assert.False(File.Exists(target + "-wal"));

        // A folder that does not exist yet: the restore makes it.
        var folder = Directory.CreateTempSubdirectory("velloria-restore-").FullName;
        // Creating the folder first yields a unique name; deleting it leaves only the name.
        Directory.Delete(folder);
        await using var fresh = TestDatabase.InFolder(folder);
        var restore = await OperatorRun.RunAsync(fresh, "restore", target);
        Assert.True(restore.ExitCode == 0, restore.ToString());

        var inCopy = await OneFeedingGarden.FedRosesAsync(fresh);
        var lost = answeredBefore.Where(rose => !inCopy.Contains(rose)).Order().ToList();
        Assert.True(lost.Count == 0, $"Answered before the backup but not in it: {string.Join(", ", lost)}");
        // The superset comes first: every rose fed in the copy must also be fed in the live
        // database.
        Assert.Subset(await OneFeedingGarden.FedRosesAsync(server.Database), inCopy);
        Assert.True(inCopy.Count < acknowledged.Count, "The copy holds feedings answered after it was taken.");
        Assert.Equal(0, await OneFeedingGarden.HalfDoneAsync(fresh));

        // A server serves the restored database: a rose the copy has unfed can be fed.
        await using var restored = await ServerHarness.StartAsync(fresh, clock: server.Clock);
        Assert.True((await restored.Http.GetAsync("/readyz")).IsSuccessStatusCode);
        // Such a rose exists, because the copy was just shown to hold fewer feedings than were
        // answered.
        var unfed = Enumerable.Range(1, Roses).First(rose => !inCopy.Contains(rose));
        var fed = await restored.PostFormAsync("/game", requests[unfed - 1]);
        Assert.True(fed.IsOk, fed.ToString());
    }

    [Fact]
    public async Task A_restore_is_refused_while_a_server_holds_the_database_and_a_server_waits_for_a_restore()
    {
        // The database is created apart from the server because it must outlive it: the restore
        // needs the server stopped and the file still there.
        var database = await TestDatabase.CreateAsync(TestDatabase.Sqlite);
        var server = await ServerHarness.StartAsync(database);
        var copy = Path.Combine(Path.GetTempPath(), $"velloria-copy-{Guid.NewGuid():N}.db");
        try
        {
            // Leaving this block stops the server, which releases the database for the restore
            // that follows.
            await using (server)
            {
                await server.SignInAsync("+8613800000061");
                var backup = await OperatorRun.RunAsync(database, "backup", copy);
                Assert.True(backup.ExitCode == 0, backup.ToString());
                Assert.Equal((1, $"{copy} already exists: name a new file.\n"), await ExitAndErrorAsync(database, "backup", copy));
                // This second account comes after the copy, so a count of 2 means the live data
                // and 1 the restored data.
                await server.SignInAsync("+8613800000062");

                var refused = await OperatorRun.RunAsync(database, "restore", copy);
                Assert.Equal(1, refused.ExitCode);
                Assert.Contains($"A server is using the database {database.SqliteFile}: stop every server of it first", refused.Error);
                Assert.Equal(2, await database.ScalarAsync("SELECT COUNT(*) FROM accounts"));
            }

            var restored = await OperatorRun.RunAsync(database, "restore", copy);
            Assert.True(restored.ExitCode == 0, restored.ToString());
            // The test's own pooled connection still has the replaced file open.
            SqliteConnection.ClearPool(new SqliteConnection(database.ConnectionString));
            Assert.Equal(1, await database.ScalarAsync("SELECT COUNT(*) FROM accounts"));
            // The restore sets the old database aside under a new name instead of discarding it. A
            // write-ahead log may lie beside it, so that name is filtered out before counting.
            var kept = Assert.Single(Directory.GetFiles(database.Folder!, "velloria.db.replaced-*"), f => !f.EndsWith("-wal"));
            await using (var connection = new SqliteConnection($"Data Source={kept};Mode=ReadOnly;Pooling=False"))
            {
                await connection.OpenAsync();
                Assert.Equal(2L, await DbCommands.ScalarAsync(connection, null, "SELECT COUNT(*) FROM accounts"));
            }

            // While a restore holds the database, a server does not start on it.
            using (DatabaseHold.TryTakeAlone(database.SqliteFile!))
            {
                // The test takes the hold itself, so it need not catch a real restore at the right
                // moment. Startup must fail with a message that names the restore.
                var starting = await Assert.ThrowsAsync<InvalidOperationException>(() => ServerHarness.StartAsync(database));
                Assert.Contains("is being restored", starting.Message);
            }
        }
        finally
        {
            await database.DisposeAsync();
            // The copy lies outside the database's folder and is deleted separately. File.Delete
            // accepts a missing file, so this also works when the backup failed.
            File.Delete(copy);
        }
    }

    /// <summary>
    /// Pairs a kind that MakeUnsoundAsync knows with part of the expected error. For the damaged
    /// copy only the opening words are fixed, since random bytes can break it in different ways.
    /// </summary>
    public static TheoryData<string, string> UnsoundCopies => new()
    {
        { "not a database", "The copy cannot be read as a database" },
        { "no schema", "The copy is not a Velloria database: it has no schema_version table." },
        { "newer schema", "The copy has schema version 99, which this server does not know" },
        { "damaged", "The copy " },
    };

    [Theory, MemberData(nameof(UnsoundCopies))]
    public async Task A_copy_that_is_not_sound_is_not_put_back(string kind, string problem)
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Sqlite);
        // The server runs just long enough to put an account in the database, and is stopped so
        // that it cannot be the reason for the refusal.
        await using (var server = await ServerHarness.StartAsync(database))
            await server.SignInAsync("+8613800000063");
        var copy = Path.Combine(database.Folder!, "copy.db");
        await MakeUnsoundAsync(database, kind, copy);
        // The hash is taken after the copy is made, since that step may run a backup on this same
        // database.
        var before = await HashAsync(database.SqliteFile!);

        var restore = await OperatorRun.RunAsync(database, "restore", copy);

        Assert.Equal(1, restore.ExitCode);
        Assert.Contains(problem, restore.Error);
        Assert.Contains("Nothing was changed.", restore.Error);
        Assert.Equal(before, await HashAsync(database.SqliteFile!));
        // Neither a database set aside nor a half-written file may remain after a refusal.
        Assert.Empty(Directory.GetFiles(database.Folder!, "*replaced*"));
        Assert.Empty(Directory.GetFiles(database.Folder!, ".*partial*"));
    }

    [Theory, OnPostgres]
    public async Task On_PostgreSQL_both_commands_point_at_its_own_tools(string provider)
    {
        await using var database = await TestDatabase.CreateAsync(provider);
        var backup = await OperatorRun.RunAsync(database, "backup", "/tmp/never-written.db");
        var restore = await OperatorRun.RunAsync(database, "restore", "/tmp/never-written.db");
        Assert.Equal((1, 1), (backup.ExitCode, restore.ExitCode));
        Assert.Contains("pg_dump", backup.Error);
        Assert.Contains("pg_restore", restore.Error);
        // The path was given to both commands, so this shows that the refused backup did not
        // create a file there.
        Assert.False(File.Exists("/tmp/never-written.db"));
    }

    private static async Task MakeUnsoundAsync(TestDatabase database, string kind, string copy)
    {
        if (kind == "not a database")
        {
            // Random bytes lack the header that every SQLite file starts with.
            await File.WriteAllBytesAsync(copy, RandomNumberGenerator.GetBytes(8192));
            return;
        }
        if (kind == "no schema")
        {
            await using var other = new SqliteConnection($"Data Source={copy};Pooling=False");
            await other.OpenAsync();
            // A valid SQLite database, so only the missing version table can give it away. The
            // closing SELECT gives the scalar helper a value to read.
            await DbCommands.ScalarAsync(other, null, "CREATE TABLE roses (id INTEGER PRIMARY KEY); SELECT 1");
            return;
        }
        // The remaining kinds start from a sound backup, so the one change made afterwards is all
        // that is wrong with them.
        var backup = await OperatorRun.RunAsync(database, "backup", copy);
        Assert.True(backup.ExitCode == 0, backup.ToString());
        if (kind == "newer schema")
        {
            await using var connection = new SqliteConnection($"Data Source={copy};Pooling=False");
            await connection.OpenAsync();
            await DbCommands.ScalarAsync(connection, null, "INSERT INTO schema_version (version, name, applied_at) VALUES (99, '0099_future', 0) RETURNING version");
            return;
        }
        // Damaged: the middle of the file (pages of tables and indexes) overwritten.
        await using var file = new FileStream(copy, FileMode.Open, FileAccess.ReadWrite);
        // The start of the file, with SQLite's header, stays whole, so the copy still looks like a
        // database until its pages are read. From the middle on, 12,288 bytes are replaced.
        file.Position = file.Length / 2;
        await file.WriteAsync(RandomNumberGenerator.GetBytes(4096 * 3));
    }

    /// <summary>
    /// Joins the exit code and error text, so that one assertion can compare both exactly.
    /// </summary>
    private static async Task<(int, string)> ExitAndErrorAsync(TestDatabase database, params string[] args)
    {
        var run = await OperatorRun.RunAsync(database, args);
        return (run.ExitCode, run.Error);
    }

    /// <summary>
    /// Equal hashes mean the main database file is unchanged byte for byte; a write-ahead log
    /// beside it is not included.
    /// </summary>
    private static async Task<string> HashAsync(string file) => Convert.ToHexString(SHA256.HashData(await File.ReadAllBytesAsync(file)));
}
