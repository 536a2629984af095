using System.Globalization;
using Velloria.Server.Storage;

namespace Velloria.Server.Hosting;

/// <summary>
/// Tells whether the database answers and every built-in migration is applied (for /readyz): the
/// SQLite file is still where it was, and one read of schema_version returns within the time-out.
/// Checks that come while one runs share it, so a database that hangs holds at most one read, and a
/// time-out answers at once whatever the read does meanwhile. A change between ready and not ready
/// is logged with its cause; the answer itself says only the reason.
/// </summary>
internal sealed class ReadinessProbe(IStoreProbes store, DatabaseSettings database, TimeSpan timeout, ILogger<ReadinessProbe> log)
{
    public const string FileGone = "The database file is gone.";
    public const string NoAnswer = "The database does not answer.";

    private readonly Lock sync = new();
    private Task<Readiness>? running;
    private int lastReady = 1;

    public async Task<Readiness> CheckAsync(CancellationToken cancellationToken)
    {
        Task<Readiness> check;
        lock (sync)
            check = running ??= Task.Run(RunAsync, CancellationToken.None);
        Readiness readiness;
        try
        {
            readiness = await check.WaitAsync(timeout, cancellationToken);
        }
        catch (TimeoutException)
        {
            readiness = Readiness.No(string.Create(CultureInfo.InvariantCulture, $"The database did not answer within {timeout.TotalSeconds:0.###} s."));
        }
        Note(readiness, null);
        return readiness;
    }

    private async Task<Readiness> RunAsync()
    {
        try
        {
            return await ProbeAsync();
        }
        finally
        {
            lock (sync)
                running = null;
        }
    }

    private async Task<Readiness> ProbeAsync()
    {
        // The store's open connections would go on reading a file that was deleted or replaced under them.
        if (database.SqliteFile is { } file && !File.Exists(file))
            return Readiness.No(FileGone);
        IReadOnlyList<int> missing;
        try
        {
            using var limit = new CancellationTokenSource(timeout);
            missing = await store.MissingMigrationsAsync(limit.Token);
        }
        catch (Exception e)
        {
            Note(Readiness.No(NoAnswer), e);
            return Readiness.No(NoAnswer);
        }
        if (missing.Count == 0)
            return Readiness.Yes;
        return Readiness.No(string.Create(CultureInfo.InvariantCulture,
            $"Schema {(missing.Count == 1 ? "version" : "versions")} {string.Join(", ", missing)} {(missing.Count == 1 ? "is" : "are")} not applied."));
    }

    private void Note(Readiness readiness, Exception? cause)
    {
        var now = readiness.Ready ? 1 : 0;
        if (Interlocked.Exchange(ref lastReady, now) == now)
            return;
        if (readiness.Ready)
            log.LogInformation("Ready again: the database answers and its schema is up to date");
        else
            log.LogWarning(cause, "Not ready: {Reason}", readiness.Reason);
    }
}
