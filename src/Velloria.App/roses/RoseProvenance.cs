using Velloria.Ledger;

namespace Velloria.App.Roses;

/// <summary>Whether a rose's history checks out: its certificate's proofs and signature against the pinned key of the server.</summary>
public static class RoseProvenance
{
    public const string NoRecord = "The server holds no record of this rose's history.";
    public const string NoKey = "The server's key is not known yet; it is fetched at sign-in.";

    /// <summary>The check of the certificate of rose <paramref name="roseId"/> that the server sent.</summary>
    public static CertificateCheck Check(int roseId, RoseCertificate? certificate, LedgerPublicKey? pinned)
    {
        if (certificate is null)
            return CertificateCheck.Failed(NoRecord);
        if (pinned is null)
            return CertificateCheck.Failed(NoKey);
        if (certificate.Rose.Id != roseId)
            return CertificateCheck.Failed("The server sent the certificate of another rose.");
        return CertificateVerifier.Verify(certificate, pinned);
    }
}
