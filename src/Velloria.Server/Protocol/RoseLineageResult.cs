using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>The answer to roseLineageRequest: the rose, its ancestors and its children, how deep it went, and how many children were left out.</summary>
internal sealed class RoseLineageResult : ResultBase
{
    [JsonPropertyName("flowerId")] public int FlowerId { get; set; }
    [JsonPropertyName("depth")] public int Depth { get; set; }
    [JsonPropertyName("lineage")] public List<LineageRoseData> Lineage { get; set; } = [];
    [JsonPropertyName("moreChildren")] public int MoreChildren { get; set; }
}
