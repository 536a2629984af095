namespace Velloria.App.Net;

/// <summary>Asks for the certificate of one rose: its history with the ledger's proofs (a request of the app's own beside the game protocol).</summary>
public sealed class getRoseCertificateRequest : RequestBaseData
{
    public int flowerId;

    public getRoseCertificateRequest()
    {
        messageId = MessageID.RoseCertificateRequest;
    }
}
