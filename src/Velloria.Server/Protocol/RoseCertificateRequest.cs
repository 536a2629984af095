using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>getRoseCertificateRequest (the app's own request beside the game protocol): the certificate of one rose by id.</summary>
internal sealed class RoseCertificateRequest : RequestBase
{
    [JsonPropertyName("flowerId")] public int FlowerId { get; set; }
}
