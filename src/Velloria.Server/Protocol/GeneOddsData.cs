using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>
/// One gene of a fuse preview: its name (as in roseData), each parent's variant and the share it is
/// inherited by (0.5 each, 1 each when they agree), the chance that a mutation replaces the inherited
/// variant, and every value the child may have with its chance.
/// </summary>
internal sealed class GeneOddsData
{
    [JsonPropertyName("gene")] public string Gene { get; set; } = "";
    [JsonPropertyName("parent1")] public int Parent1 { get; set; }
    [JsonPropertyName("parent2")] public int Parent2 { get; set; }
    [JsonPropertyName("parent1Share")] public double Parent1Share { get; set; }
    [JsonPropertyName("parent2Share")] public double Parent2Share { get; set; }
    [JsonPropertyName("mutationChance")] public double MutationChance { get; set; }
    [JsonPropertyName("outcomes")] public List<GeneOutcomeData> Outcomes { get; set; } = [];
}
