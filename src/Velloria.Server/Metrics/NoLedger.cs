namespace Velloria.Server.Metrics;

/// <summary>The ledger size while the server keeps no ledger: always 0.</summary>
internal sealed class NoLedger : ILedgerSize
{
    public long Entries => 0;
}
