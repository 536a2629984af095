using System.Text.Json.Serialization;

namespace Velloria.Ledger;

/// <summary>
/// A rose's certificate: the rose as the server holds it, one signed tree head of the rose's chain,
/// and every event of the rose with its leaf and the leaf's inclusion proof against that head. Anyone with the
/// server's public key can check it (<see cref="CertificateVerifier"/>), without the server.
/// Written and read as JSON (<see cref="CertificateJson"/>).
/// </summary>
public sealed record RoseCertificate
{
    /// <summary>The format of certificates of a ledger with chains: the head names its chain, the leaves are of that chain.</summary>
    public const string CurrentFormat = "velloria-rose-certificate/2";

    /// <summary>The format of certificates of the single log before chains; still checked.</summary>
    public const string SingleLogFormat = "velloria-rose-certificate/1";

    [JsonPropertyName("format")] public string Format { get; init; } = CurrentFormat;

    [JsonPropertyName("rose")] public required CertificateRose Rose { get; init; }

    [JsonPropertyName("treeHead")] public required CertificateTreeHead TreeHead { get; init; }

    /// <summary>The rose's events, in the order of their leaves.</summary>
    [JsonPropertyName("events")] public required IReadOnlyList<CertificateEvent> Events { get; init; }
}
