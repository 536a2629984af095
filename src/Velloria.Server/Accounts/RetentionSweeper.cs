using Velloria.Server.Hosting;
using Velloria.Server.Storage;
using Velloria.Server.Time;

namespace Velloria.Server.Accounts;

/// <summary>
/// Deletes, on a schedule, what anonymous requests and sign-ins leave behind once it is of no more
/// use: expired codes, budget spends past their windows, sessions past their memory, ended windows
/// of wrong exchange codes. Several instances may sweep one database; the deletes do not mind.
/// </summary>
internal sealed class RetentionSweeper(IStoreMaintenance store, IClock clock, RetentionPolicy policy, ILogger<RetentionSweeper> log)
    : ScheduledJob(policy.Interval, log)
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

    protected override Task RunRoundAsync(CancellationToken cancellationToken) => SweepOnceAsync(cancellationToken);

    protected override string FailureMessage => "The sweep failed";
}
