namespace Velloria.Server.Hosting;

/// <summary>
/// Background work that runs every <c>interval</c> of real time until the server stops (an interval
/// of zero or less: never), and also once at start when <see cref="RunsAtStart"/> says so. A round
/// that fails is logged and the next round tries again; nothing depends on one round.
/// </summary>
internal abstract class ScheduledJob(TimeSpan interval, ILogger log) : BackgroundService
{
    /// <summary>One round of the work.</summary>
    protected abstract Task RunRoundAsync(CancellationToken cancellationToken);

    /// <summary>What the log says when a round fails.</summary>
    protected abstract string FailureMessage { get; }

    /// <summary>Whether the first round runs as the server starts, rather than one interval later.</summary>
    protected virtual bool RunsAtStart => false;

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (interval <= TimeSpan.Zero)
            return;
        using var timer = new PeriodicTimer(interval);
        try
        {
            if (RunsAtStart)
            {
                // Off the host's start: the server listens without waiting for the first round.
                await Task.Yield();
                await RoundAsync(stoppingToken);
            }
            while (await timer.WaitForNextTickAsync(stoppingToken))
                await RoundAsync(stoppingToken);
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }

    private async Task RoundAsync(CancellationToken stoppingToken)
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
