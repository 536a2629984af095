/*
 * Runs a GroupCommitWriter against a real SQLite file and reads the committed rows back to see
 * what each batch kept. HoldWriterAsync parks the writer inside a first write named "held", so the
 * writes queued after it line up and are batched only once the test completes the returned source.
 * Note and Insert build the writes, and Note also records the transaction it ran in, which shows
 * which writes shared a batch. NotesAsync reads through a connection of its own, so it sees
 * committed rows only.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Velloria.Server.Storage;
using Velloria.Server.Tests.Support;

namespace Velloria.Server.Tests;

/// <summary>
/// The SQLite store's writer on a real file: each write all-or-nothing within the batch it shares,
/// answers only after the batch's commit, signed-in work first, waiters that give up never run.
/// Each test holds the writer busy with a first write, lines up the writes it looks at, and lets go.
/// </summary>
public sealed class GroupCommitWriterTests : IAsyncLifetime
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    /// <summary>
    /// Waiting in line is timed by this clock, so a queued write runs out of patience only when a
    /// test advances it. The ten-second WaitAsync limits use real time and just stop a hung test.
    /// </summary>
    private readonly ManualTimeProvider time = new();
    private TestDatabase database = null!;
    private SqliteLink link = null!;
    private GroupCommitWriter writer = null!;

    public async Task InitializeAsync()
    {
        database = await TestDatabase.CreateAsync(TestDatabase.Sqlite);
        // Write-ahead logging lets NotesAsync read on another connection beside the writer's. With
        // pooling off, disposing the link really closes its connection instead of keeping the file
        // open in a pool.
        link = SqliteLink.Open(database.ConnectionString + ";Pooling=False", 10_000, "PRAGMA journal_mode = WAL;");
        using (var schema = link.Connection.CreateCommand())
        {
            // Ids rise with each insert, so ordering notes by id gives the order in which the kept
            // writes ran.
            schema.CommandText = """
                CREATE TABLE notes (id INTEGER PRIMARY KEY, who TEXT NOT NULL);
                CREATE TABLE owners (id INTEGER PRIMARY KEY);
                CREATE TABLE pets (owner_id INTEGER NOT NULL REFERENCES owners (id) DEFERRABLE INITIALLY DEFERRED);
                """;
            schema.ExecuteNonQuery();
        }
        // The writer gets the link only after the schema exists. The limit of 64 is above what any
        // test queues, so only the limit of two anonymous writes ever splits a batch.
        writer = new GroupCommitWriter(link, maxBatch: 64, maxAnonymous: 2, Patience, time);
    }

    public async Task DisposeAsync()
    {
        // The writer goes first because it works on the link, and the link closes before the
        // database is disposed.
        await writer.DisposeAsync();
        link.Dispose();
        await database.DisposeAsync();
    }

    [Fact]
    public async Task A_batch_keeps_the_accepted_writes_and_rolls_back_the_refused_and_failed_ones_to_their_savepoints()
    {
        var batches = new List<DbTransaction>();
        var release = await HoldWriterAsync();
        var kept = writer.WriteAsync(Note("kept", keep: true, batches), WritePriority.SignedIn, CancellationToken.None);
        var refused = writer.WriteAsync(Note("refused", keep: false, batches), WritePriority.SignedIn, CancellationToken.None);
        // The row is inserted before the throw, so its absence at the end proves a rollback and
        // not merely a write that never began.
        var failed = writer.WriteAsync(async (connection, transaction) =>
        {
            await Note("failed", keep: true, batches)(connection, transaction);
            throw new InvalidOperationException("the rule broke");
        }, WritePriority.Anonymous, CancellationToken.None);
        var keptBeforeLast = false;
        // Being anonymous, this write runs after both signed-in ones, so at this point they have
        // run but their batch is still open.
        var last = writer.WriteAsync(async (connection, transaction) =>
        {
            // The batch has not committed yet, so nothing of it may have been answered.
            keptBeforeLast = kept.IsCompleted || refused.IsCompleted;
            return await Note("last", keep: true, batches)(connection, transaction);
        }, WritePriority.Anonymous, CancellationToken.None);

        release.SetResult();
        // The failed write is left out because WhenAll would rethrow its exception here; it is
        // awaited on the next line.
        await Task.WhenAll(kept, refused, last).WaitAsync(TimeSpan.FromSeconds(10));
        var thrown = await Assert.ThrowsAsync<InvalidOperationException>(() => failed);

        Assert.Equal("the rule broke", thrown.Message);
        Assert.False(keptBeforeLast);
        // Four transactions were recorded, the refused and failed writes' included, and all must
        // be the same object.
        Assert.Single(batches.Distinct());
        Assert.Equal(["held", "kept", "last"], await NotesAsync());
    }

    [Fact]
    public async Task The_batchs_own_work_runs_once_after_its_kept_writes_and_failing_it_fails_them_all()
    {
        var started = 0;
        var failNext = false;
        // The first writer must be finished before a second one uses the same link. DisposeAsync
        // later disposes whichever writer the field holds.
        await writer.DisposeAsync();
        writer = new GroupCommitWriter(link, maxBatch: 64, maxAnonymous: 2, Patience, time, new BatchHooks(() => started++, async (connection, transaction) =>
        {
            // Inserting before the possible throw shows that the batch's own work is rolled back
            // along with its writes.
            await Sql.ExecuteAsync(connection, transaction, "INSERT INTO notes (who) VALUES ('end of batch')", CancellationToken.None);
            if (failNext)
                throw new InvalidOperationException("the batch's work broke");
        }));
        var batches = new List<DbTransaction>();

        var release = await HoldWriterAsync();
        var kept = writer.WriteAsync(Note("kept", keep: true, batches), WritePriority.SignedIn, CancellationToken.None);
        var refused = writer.WriteAsync(Note("refused", keep: false, batches), WritePriority.SignedIn, CancellationToken.None);
        release.SetResult();
        await Task.WhenAll(kept, refused).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(["held", "end of batch", "kept", "end of batch"], await NotesAsync());

        // A batch that keeps nothing does no work of its own; one whose work fails keeps nothing.
        await writer.WriteAsync(Note("refused again", keep: false, batches), WritePriority.SignedIn, CancellationToken.None);
        failNext = true;
        var lost = writer.WriteAsync(Note("lost", keep: true, batches), WritePriority.SignedIn, CancellationToken.None);
        await Assert.ThrowsAsync<InvalidOperationException>(() => lost);
        Assert.Equal(["held", "end of batch", "kept", "end of batch"], await NotesAsync());
        // Four batches began: held, then kept with refused, then refused again, then lost. The
        // start hook therefore counts batches that keep nothing or fail, too.
        Assert.Equal(4, started);
    }

    [Fact]
    public async Task A_failing_commit_fails_every_write_of_the_batch_and_the_next_batch_commits()
    {
        var release = await HoldWriterAsync();
        // This insert is valid by itself and fails only because it shares a commit with the stray
        // pet, which is why both must be queued while the writer is held.
        var owner = writer.WriteAsync(Insert("INSERT INTO owners (id) VALUES (1)"), WritePriority.SignedIn, CancellationToken.None);
        // The deferred foreign key is checked only by the COMMIT, which it then fails.
        var stray = writer.WriteAsync(Insert("INSERT INTO pets (owner_id) VALUES (99)"), WritePriority.SignedIn, CancellationToken.None);

        release.SetResult();
        await Assert.ThrowsAsync<SqliteException>(() => owner.WaitAsync(TimeSpan.FromSeconds(10)));
        await Assert.ThrowsAsync<SqliteException>(() => stray.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(0, await database.ScalarAsync("SELECT COUNT(*) FROM owners"));

        // A new write on the same link shows that the failed commit left no open transaction
        // behind to block the next batch.
        await writer.WriteAsync(Insert("INSERT INTO owners (id) VALUES (2)"), WritePriority.SignedIn, CancellationToken.None);
        Assert.Equal(2, await database.ScalarAsync("SELECT id FROM owners"));
    }

    [Fact]
    public async Task Signed_in_writes_go_ahead_of_anonymous_ones_and_a_batch_takes_only_a_few_anonymous_ones()
    {
        var batches = new List<DbTransaction>();
        var release = await HoldWriterAsync();
        var writes = new List<Task>();
        // The anonymous writes are queued first, so arrival order alone would put them ahead and
        // the test would fail.
        foreach (var (who, priority) in new[]
        {
            ("anonymous 1", WritePriority.Anonymous), ("anonymous 2", WritePriority.Anonymous), ("anonymous 3", WritePriority.Anonymous),
            ("signed in 1", WritePriority.SignedIn), ("signed in 2", WritePriority.SignedIn),
        })
            writes.Add(writer.WriteAsync(Note(who, keep: true, batches), priority, CancellationToken.None));

        release.SetResult();
        await Task.WhenAll(writes).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(["held", "signed in 1", "signed in 2", "anonymous 1", "anonymous 2", "anonymous 3"], await NotesAsync());
        // Two anonymous writes per batch: the third waits for the next one.
        Assert.Equal([batches[0], batches[0], batches[0], batches[0], batches[4]], batches);
        // The comparison above would also pass if all five writes had shared one transaction; this
        // rules that out.
        Assert.NotSame(batches[0], batches[4]);
    }

    [Fact]
    public async Task A_write_cancelled_or_out_of_patience_while_waiting_leaves_the_line_and_never_runs()
    {
        var release = await HoldWriterAsync();
        using var cancel = new CancellationTokenSource();
        var cancelled = writer.WriteAsync(Note("cancelled", keep: true, []), WritePriority.SignedIn, cancel.Token);
        var impatient = writer.WriteAsync(Note("impatient", keep: true, []), WritePriority.SignedIn, CancellationToken.None);

        await cancel.CancelAsync();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => cancelled.WaitAsync(TimeSpan.FromSeconds(10)));
        // The writer is still held, so the write is still in line when its whole patience passes.
        // The next write is queued after the advance and starts with its full patience.
        time.Advance(Patience);
        await Assert.ThrowsAsync<TimeoutException>(() => impatient.WaitAsync(TimeSpan.FromSeconds(10)));
        var next = writer.WriteAsync(Note("next", keep: true, []), WritePriority.Anonymous, CancellationToken.None);
        release.SetResult();
        await next.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(["held", "next"], await NotesAsync());
        // Here the token is cancelled before the call, so the write is turned away even though the
        // writer is free.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => writer.WriteAsync(Note("late", keep: true, []), WritePriority.SignedIn, cancel.Token));
    }

    [Fact]
    public async Task A_write_that_waits_for_another_write_of_the_same_writer_fails_at_once()
    {
        // The nested write could run only in a later batch, which cannot start until this one
        // ends, so waiting for it would be a deadlock.
        var inner = writer.WriteAsync(async (_, _) =>
        {
            await writer.WriteAsync(Note("nested", keep: true, []), WritePriority.SignedIn, CancellationToken.None);
            return true;
        }, WritePriority.SignedIn, CancellationToken.None);

        // A deadlock would surface as a TimeoutException after ten seconds, which does not satisfy
        // this assertion.
        await Assert.ThrowsAsync<InvalidOperationException>(() => inner.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Empty(await NotesAsync());
    }

    // A first write that keeps the writer in its batch until the test lets go.
    private async Task<TaskCompletionSource> HoldWriterAsync()
    {
        // Without this option, SetResult could run the waiting code inline: the writer's on the
        // test's thread, or the test's inside the writer's batch.
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var running = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _ = writer.WriteAsync(async (connection, transaction) =>
        {
            await Sql.ExecuteAsync(connection, transaction, "INSERT INTO notes (who) VALUES ('held')", CancellationToken.None);
            running.SetResult();
            await release.Task;
            return true;
        }, WritePriority.SignedIn, CancellationToken.None);
        // Waiting until the held write is running keeps later writes out of its batch; queued too
        // early, they could be taken together with it.
        await running.Task.WaitAsync(TimeSpan.FromSeconds(10));
        return release;
    }

    /// <summary>
    /// The returned flag is the write's verdict: true keeps the row, false has the writer roll it
    /// back. The transaction is recorded either way, after the insert.
    /// </summary>
    private static Func<DbConnection, DbTransaction, Task<bool>> Note(string who, bool keep, List<DbTransaction> batches) =>
        async (connection, transaction) =>
        {
            await Sql.ExecuteAsync(connection, transaction, "INSERT INTO notes (who) VALUES (@who)", CancellationToken.None, ("@who", who));
            lock (batches)
                batches.Add(transaction);
            return keep;
        };

    private static Func<DbConnection, DbTransaction, Task<bool>> Insert(string sql) =>
        async (connection, transaction) =>
        {
            await Sql.ExecuteAsync(connection, transaction, sql, CancellationToken.None);
            return true;
        };

    private async Task<List<string>> NotesAsync()
    {
        await using var connection = await database.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT who FROM notes ORDER BY id";
        var notes = new List<string>();
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
            notes.Add(reader.GetString(0));
        return notes;
    }
}
