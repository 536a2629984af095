using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>One value a gene of a fused rose may have, and its chance (0 to 1).</summary>
internal sealed class GeneOutcomeData
{
    [JsonPropertyName("value")] public int Value { get; set; }
    [JsonPropertyName("chance")] public double Chance { get; set; }
}
