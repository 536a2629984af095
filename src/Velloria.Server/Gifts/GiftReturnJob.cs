using Velloria.Server.Hosting;
using Velloria.Server.Storage;
using Velloria.Server.Time;

namespace Velloria.Server.Gifts;

/// <summary>
/// Sends back, on a schedule, the gifts that were not accepted within their seven days: in id order,
/// in batches, each gift exactly once whichever instance or request closes it first (the store's
/// statement that still finds it open decides). Reads do not wait for it: they already show such a
/// gift as gone back.
/// </summary>
internal sealed class GiftReturnJob(IGiftStore store, IClock clock, GiftReturnSchedule schedule, ILogger<GiftReturnJob> log)
    : ScheduledJob(schedule.Interval, log)
{
    /// <summary>Gifts sent back per transaction.</summary>
    public const int BatchSize = 200;

    /// <summary>Sends back every gift due at the clock's current time; returns how many.</summary>
    public async Task<int> ReturnDueAsync(CancellationToken cancellationToken)
    {
        var total = 0;
        int returned;
        do
        {
            returned = await store.ReturnExpiredGiftsAsync(clock.UtcNow.ToUnixTimeMilliseconds(), BatchSize, cancellationToken);
            total += returned;
        }
        while (returned == BatchSize);
        if (total > 0)
            log.LogInformation("Sent back {Count} gifts not accepted within 7 days", total);
        return total;
    }

    // Until a round succeeds, reads show the gifts as gone back all the same.
    protected override Task RunRoundAsync(CancellationToken cancellationToken) => ReturnDueAsync(cancellationToken);

    protected override string FailureMessage => "Sending back expired gifts failed";
}
