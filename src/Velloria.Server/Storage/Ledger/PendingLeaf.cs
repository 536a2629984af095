using Velloria.Ledger;

namespace Velloria.Server.Storage;

/// <summary>An event a transaction recorded, waiting for its place in the log (its index is set when it is appended).</summary>
internal sealed record PendingLeaf(LedgerEvent Event, string SourceTable, long SourceId);
