using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>matingInfoRequest: fuse two roses of the account into a new one.</summary>
internal sealed class MatingRequest : RequestBase
{
    [JsonPropertyName("parent1")] public int Parent1 { get; set; }
    [JsonPropertyName("parent2")] public int Parent2 { get; set; }
}
