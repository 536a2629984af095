namespace Velloria.Engine.Platform;

/// <summary>
/// The system's own store of secrets (a keyring, the user's data protection, a keychain), holding
/// short text values by key name for one data folder: a store is made for a data folder, and two
/// data folders never see each other's values. Every operation may fail with an exception (no
/// store on this machine, the store refused, locked, gone); callers fall back to their own storage.
/// The operations may take time: they are called off the frame loop, or awaited with a short limit.
/// Values are never logged.
/// </summary>
public interface ISecretStore
{
    /// <summary>What the store is, for the log (e.g. "Secret Service").</summary>
    string Name { get; }

    /// <summary>The value under <paramref name="key"/>; null when the store holds none.</summary>
    Task<string?> ReadAsync(string key, CancellationToken cancellationToken);

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, replacing what was there.</summary>
    Task WriteAsync(string key, string value, CancellationToken cancellationToken);

    /// <summary>Removes the value under <paramref name="key"/>; nothing happens when there is none.</summary>
    Task DeleteAsync(string key, CancellationToken cancellationToken);
}
