namespace Velloria.Server.Storage;

/// <summary>A chain of the ledger as it stands: how many leaves it holds and the root of their tree.</summary>
internal sealed record LedgerState(int Chain, long Size, byte[] Root);
