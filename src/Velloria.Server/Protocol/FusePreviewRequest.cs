using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>fusePreviewRequest (the app's own request beside the game protocol): what a fuse of two roses may bring, before fusing.</summary>
internal sealed class FusePreviewRequest : RequestBase
{
    [JsonPropertyName("parent1")] public int Parent1 { get; set; }
    [JsonPropertyName("parent2")] public int Parent2 { get; set; }
}
