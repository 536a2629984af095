using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>The proof that the tree of <see cref="First"/> leaves is a prefix of the tree of <see cref="Second"/>, each hash in base64.</summary>
internal sealed class ConsistencyProofAnswer
{
    [JsonPropertyName("first")] public long First { get; set; }
    [JsonPropertyName("second")] public long Second { get; set; }
    [JsonPropertyName("consistency")] public List<string> Consistency { get; set; } = [];
}
