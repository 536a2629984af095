using Velloria.Server.Hosting;
using Velloria.Server.Storage;
using Velloria.Server.Time;

namespace Velloria.Server.Metrics;

/// <summary>
/// Counts the live sessions in the database (one indexed count) at start and every sample interval,
/// for the gauge; runs only when metrics are on.
/// </summary>
internal sealed class LiveSessionsSampler(IStoreProbes store, IClock clock, LiveSessions sessions, MetricsSettings settings, ILogger<LiveSessionsSampler> log)
    : ScheduledJob(settings.SampleInterval, log)
{
    protected override bool RunsAtStart => true;

    protected override string FailureMessage => "Counting the live sessions for the metrics failed";

    protected override async Task RunRoundAsync(CancellationToken cancellationToken) =>
        sessions.Set(await store.CountLiveSessionsAsync(clock.UtcNow.ToUnixTimeMilliseconds(), cancellationToken));
}
