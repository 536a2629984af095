namespace Velloria.Server.Metrics;

/// <summary>
/// How many entries the rose ledger holds, for its gauge (velloria_ledger_entries). Until there is a
/// ledger the server registers <see cref="NoLedger"/>; the ledger registers its own in its place.
/// </summary>
internal interface ILedgerSize
{
    long Entries { get; }
}
