namespace Velloria.Server.Metrics;

/// <summary>
/// How many entries the rose ledger holds, for its gauge (velloria_ledger_entries): as of the newest
/// tree head this server signed (<see cref="Ledger.LedgerSize"/>).
/// </summary>
internal interface ILedgerSize
{
    long Entries { get; }
}
