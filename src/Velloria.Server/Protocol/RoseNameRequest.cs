using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>setRoseNameRequest: the name the owner gives a rose of its garden.</summary>
internal sealed class RoseNameRequest : RequestBase
{
    [JsonPropertyName("flowerId")] public int FlowerId { get; set; }
    [JsonPropertyName("name")] public string? Name { get; set; }
}
