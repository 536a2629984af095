namespace Velloria.Ledger;

/// <summary>A tree head with the server's Ed25519 signature over its <see cref="TreeHead.SignedBytes"/>.</summary>
public sealed record SignedTreeHead(TreeHead Head, byte[] Signature)
{
    public bool IsSignedBy(LedgerPublicKey key) => key.Verify(Head.SignedBytes(), Signature);
}
