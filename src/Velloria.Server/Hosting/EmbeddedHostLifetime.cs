namespace Velloria.Server.Hosting;

/// <summary>The lifetime of a server inside another program: it stops when told to, not on the process's signals.</summary>
internal sealed class EmbeddedHostLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
