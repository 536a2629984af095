using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>roseLineageRequest (the app's own request beside the game protocol): a rose's family tree, back <c>depth</c> generations (0: the default).</summary>
internal sealed class RoseLineageRequest : RequestBase
{
    [JsonPropertyName("flowerId")] public int FlowerId { get; set; }
    [JsonPropertyName("depth")] public int Depth { get; set; }
}
