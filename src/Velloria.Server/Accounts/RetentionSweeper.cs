using Velloria.Server.Storage;
using Velloria.Server.Time;

namespace Velloria.Server.Accounts;

/// <summary>
/// Deletes, on a schedule, what anonymous requests and sign-ins leave behind once it is of no more
/// use: expired codes, budget spends past their windows, sessions past their memory, ended windows
/// of wrong exchange codes. Several instances may sweep one database; the deletes do not mind.
/// </summary>
internal sealed class RetentionSweeper(IStoreMaintenance store, IClock clock, RetentionPolicy policy, ILogger<RetentionSweeper> log) : BackgroundService
{
    /// <summary>One sweep at the clock's current time.</summary>
    public async Task<SweepResult> SweepOnceAsync(CancellationToken cancellationToken)
    {
        var swept = await store.SweepAsync(policy.CutoffsAt(clock.UtcNow.ToUnixTimeMilliseconds()), cancellationToken);
        if (swept.Total > 0)
            log.LogInformation("Swept {Codes} codes, {Spends} budget spends, {Sessions} sessions, {Windows} exchange windows",
                swept.Codes, swept.Spends, swept.Sessions, swept.ExchangeWindows);
        return swept;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (policy.Interval <= TimeSpan.Zero)
            return;
        using var timer = new PeriodicTimer(policy.Interval);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try
                {
                    await SweepOnceAsync(stoppingToken);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    // The next sweep tries again; nothing depends on this one.
                    log.LogWarning(e, "The sweep failed");
                }
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }
}
