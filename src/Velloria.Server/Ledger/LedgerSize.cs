using Velloria.Server.Metrics;

namespace Velloria.Server.Ledger;

/// <summary>The ledger's size for its gauge: the leaves of the newest heads this server signed, all chains together, so a scrape reads no database.</summary>
internal sealed class LedgerSize(TreeHeadSigner signer) : ILedgerSize
{
    public long Entries => signer.LastSignedSize;
}
