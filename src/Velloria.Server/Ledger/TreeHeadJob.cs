using Velloria.Server.Hosting;
using Velloria.Server.Storage;

namespace Velloria.Server.Ledger;

/// <summary>
/// Keeps the signed tree head fresh: signs it anew on the schedule, and once more a moment after
/// writes grew the ledger, so that a burst of writes costs one signature, not one each. Only one
/// signing after writes is waiting at any time.
/// </summary>
internal sealed class TreeHeadJob(TreeHeadSigner signer, ILedgerStore store, TreeHeadSchedule schedule, ILogger<TreeHeadJob> log)
    : ScheduledJob(schedule.Interval, log)
{
    private readonly CancellationTokenSource stopping = new();
    private int signingSoon;

    protected override Task RunRoundAsync(CancellationToken cancellationToken) => signer.SignAsync(cancellationToken);

    protected override string FailureMessage => "The ledger's tree head could not be signed.";

    public override Task StartAsync(CancellationToken cancellationToken)
    {
        store.LedgerGrew += SignSoon;
        return base.StartAsync(cancellationToken);
    }

    public override async Task StopAsync(CancellationToken cancellationToken)
    {
        store.LedgerGrew -= SignSoon;
        await stopping.CancelAsync();
        await base.StopAsync(cancellationToken);
    }

    public override void Dispose()
    {
        stopping.Dispose();
        base.Dispose();
    }

    // Called after each commit that appended leaves: the first one starts the wait, the rest join it.
    private void SignSoon()
    {
        if (Interlocked.Exchange(ref signingSoon, 1) == 0)
        {
            // The job's own work, not that of the request whose commit called (nor of its connection).
            using (ExecutionContext.SuppressFlow())
                _ = Task.Run(SignAfterWritesAsync);
        }
    }

    private async Task SignAfterWritesAsync()
    {
        try
        {
            await Task.Delay(schedule.AfterWrites, stopping.Token);
            // Writes from here on wait for a signing of their own.
            Volatile.Write(ref signingSoon, 0);
            await signer.SignIfGrownAsync(stopping.Token);
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            Volatile.Write(ref signingSoon, 0);
            log.LogWarning(e, "{Failure}", FailureMessage);
        }
    }
}
