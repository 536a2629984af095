using Velloria.Ledger;

namespace Velloria.App.Net;

/// <summary>Answer to a certificate request: the certificate, or none when the server holds no record of the rose.</summary>
public sealed class RoseCertificateResultData : ResultBaseData
{
    public RoseCertificate? certificate;
}
