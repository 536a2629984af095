using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>
/// One rose of a family tree: its number, its level (0 the rose asked for, 1 parents, 2 grandparents, ...,
/// -1 children), whether the caller may look at it (<c>visible</c>) and owns it (<c>own</c>); for a visible
/// rose also its generation, how it came to its owner (<c>arrival</c>: "starter", "fused", "gift" or "code")
/// and the rose itself (<c>roseData</c>, with its parents). A rose the caller may not look at has its number
/// and level alone (<c>roseData</c> null).
/// </summary>
internal sealed class LineageRoseData
{
    [JsonPropertyName("id")] public int Id { get; set; }
    [JsonPropertyName("level")] public int Level { get; set; }
    [JsonPropertyName("visible")] public bool Visible { get; set; }
    [JsonPropertyName("own")] public bool Own { get; set; }
    [JsonPropertyName("generation")] public int Generation { get; set; }
    [JsonPropertyName("arrival")] public string Arrival { get; set; } = "";
    [JsonPropertyName("roseData")] public RoseData? RoseData { get; set; }
}
