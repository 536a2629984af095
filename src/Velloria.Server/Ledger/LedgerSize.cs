using Velloria.Server.Metrics;

namespace Velloria.Server.Ledger;

/// <summary>The ledger's size for its gauge: the tree size of the newest head this server signed, so a scrape reads no database.</summary>
internal sealed class LedgerSize(TreeHeadSigner signer) : ILedgerSize
{
    public long Entries => signer.LastSignedSize;
}
