namespace Velloria.Server.Hosting;

/// <summary>
/// Background work that runs every <c>interval</c> of real time until the server stops (an interval
/// of zero or less: never). A round that fails is logged and the next round tries again; nothing
/// depends on one round.
/// </summary>
internal abstract class ScheduledJob(TimeSpan interval, ILogger log) : BackgroundService
{
    /// <summary>One round of the work.</summary>
    protected abstract Task RunRoundAsync(CancellationToken cancellationToken);

    /// <summary>What the log says when a round fails.</summary>
    protected abstract string FailureMessage { get; }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (interval <= TimeSpan.Zero)
            return;
        using var timer = new PeriodicTimer(interval);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try
                {
                    await RunRoundAsync(stoppingToken);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    log.LogWarning(e, "{Failure}", FailureMessage);
                }
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }
}
