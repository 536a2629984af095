using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>getRoseInfoRequest: one rose by id.</summary>
internal sealed class RoseInfoRequest : RequestBase
{
    [JsonPropertyName("flowerId")] public int FlowerId { get; set; }
}
