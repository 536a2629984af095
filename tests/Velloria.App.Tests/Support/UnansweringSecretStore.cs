/*
 * Stands in for a secret store that hangs, so a read, write or delete ends only when the caller
 * cancels its token.
 */
using Velloria.Engine.Platform;

namespace Velloria.App.Tests.Support;

/// <summary>A secret store that never answers: every operation waits until it is cancelled.</summary>
public sealed class UnansweringSecretStore : ISecretStore
{
    public string Name => "Secret Service";

    public async Task<string?> ReadAsync(string key, CancellationToken cancellationToken)
    {
        await Task.Delay(Timeout.Infinite, cancellationToken);
        // Not reached: the infinite delay ends only by throwing on cancellation, and the compiler
        // needs a return.
        return null;
    }

    public Task WriteAsync(string key, string value, CancellationToken cancellationToken) => Task.Delay(Timeout.Infinite, cancellationToken);

    public Task DeleteAsync(string key, CancellationToken cancellationToken) => Task.Delay(Timeout.Infinite, cancellationToken);
}
