using Velloria.Ledger;

namespace Velloria.Server.Storage;

/// <summary>A chain of the ledger whose head row a transaction has locked, and the tree that head holds.</summary>
internal sealed record LockedChain(int Chain, MerkleFrontier Tree);
