using System.Text.Json.Serialization;
using Velloria.Ledger;

namespace Velloria.Server.Protocol;

/// <summary>The rose's certificate, as the JSON file of its own that anyone can check with the server's public key.</summary>
internal sealed class RoseCertificateResult : ResultBase
{
    [JsonPropertyName("certificate")] public RoseCertificate? Certificate { get; set; }
}
