namespace Velloria.Server;

/// <summary>A started server. Dispose it to stop it and release its database.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly IDisposable? databaseHold;
    private int stopped;

    internal RunningServer(WebApplication app, Uri baseAddress, string gameServerUrl, Uri? metricsAddress, IDisposable? databaseHold)
    {
        this.app = app;
        this.databaseHold = databaseHold;
        BaseAddress = baseAddress;
        GameServerUrl = gameServerUrl;
        MetricsAddress = metricsAddress;
    }

    /// <summary>Where the server listens, e.g. http://127.0.0.1:17310/.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The server's services, for the host's own use (and tests).</summary>
    internal IServiceProvider Services => app.Services;

    /// <summary>Where Prometheus scrapes the metrics (e.g. http://127.0.0.1:17310/metrics); null when metrics are off.</summary>
    public Uri? MetricsAddress { get; }

    /// <summary>The game server base address that account login hands out (no trailing slash).</summary>
    public string GameServerUrl { get; }

    /// <summary>Completes when the server has been told to stop.</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => app.WaitForShutdownAsync(cancellationToken);

    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (Interlocked.Exchange(ref stopped, 1) == 0)
            await app.StopAsync(cancellationToken);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        await app.DisposeAsync();
        // Released once the store has closed the file.
        databaseHold?.Dispose();
    }
}
