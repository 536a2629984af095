namespace Velloria.Ledger;

/// <summary>What a check of a certificate found: verified, or the first thing that is wrong with it.</summary>
public sealed record CertificateCheck(bool Verified, string Problem)
{
    public static CertificateCheck Passed { get; } = new(true, "");

    public static CertificateCheck Failed(string problem) => new(false, problem);
}
