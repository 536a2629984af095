using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>MatingFlowerResultData: the whole account with the new seed, the parents' ids and the new rose's id.</summary>
internal sealed class MatingResult : ResultBase
{
    [JsonPropertyName("account")] public AccountData? Account { get; set; }
    [JsonPropertyName("parent1")] public string Parent1 { get; set; } = "";
    [JsonPropertyName("parent2")] public string Parent2 { get; set; } = "";
    [JsonPropertyName("newRose")] public int NewRose { get; set; }
}
