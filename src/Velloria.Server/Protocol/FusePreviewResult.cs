using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>
/// The answer to fusePreviewRequest: the odds of each appearance gene of the child, and a few children
/// drawn from those odds as examples (roses with id 0, never stored).
/// </summary>
internal sealed class FusePreviewResult : ResultBase
{
    [JsonPropertyName("parent1")] public int Parent1 { get; set; }
    [JsonPropertyName("parent2")] public int Parent2 { get; set; }
    [JsonPropertyName("generation")] public int Generation { get; set; }
    [JsonPropertyName("geneOdds")] public List<GeneOddsData> GeneOdds { get; set; } = [];
    [JsonPropertyName("examples")] public List<RoseData> Examples { get; set; } = [];
}
