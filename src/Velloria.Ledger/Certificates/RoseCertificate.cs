using System.Text.Json.Serialization;

namespace Velloria.Ledger;

/// <summary>
/// A rose's certificate: the rose as the server holds it, one signed tree head, and every event of
/// the rose with its leaf and the leaf's inclusion proof against that head. Anyone with the
/// server's public key can check it (<see cref="CertificateVerifier"/>), without the server.
/// Written and read as JSON (<see cref="CertificateJson"/>).
/// </summary>
public sealed record RoseCertificate
{
    /// <summary>The one format there is so far.</summary>
    public const string CurrentFormat = "velloria-rose-certificate/1";

    [JsonPropertyName("format")] public string Format { get; init; } = CurrentFormat;

    [JsonPropertyName("rose")] public required CertificateRose Rose { get; init; }

    [JsonPropertyName("treeHead")] public required CertificateTreeHead TreeHead { get; init; }

    /// <summary>The rose's events, in the order of their leaves.</summary>
    [JsonPropertyName("events")] public required IReadOnlyList<CertificateEvent> Events { get; init; }
}
