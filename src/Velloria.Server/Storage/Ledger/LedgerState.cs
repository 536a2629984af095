namespace Velloria.Server.Storage;

/// <summary>The log as it stands: how many leaves it holds and the root of their tree.</summary>
internal sealed record LedgerState(long Size, byte[] Root);
