using Velloria.Ledger;

namespace Velloria.Server.Storage;

/// <summary>An event of a rose with its leaf and the leaf's audit path in a tree of a given size.</summary>
internal sealed record ProvenEvent(LedgerEvent Event, byte[] Leaf, IReadOnlyList<byte[]> Proof);
