using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>GiftFlowerResultData: the giver's account without the rose, and the rose's id as text.</summary>
internal sealed class GiveRoseResult : ResultBase
{
    [JsonPropertyName("account")] public AccountData? Account { get; set; }
    [JsonPropertyName("flowerId")] public string FlowerId { get; set; } = "";
}
