using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>FeedFlowerResultData: the whole account after the feeding, and the rose fed.</summary>
internal sealed class FeedRoseResult : ResultBase
{
    [JsonPropertyName("account")] public AccountData? Account { get; set; }
    [JsonPropertyName("flowerId")] public int FlowerId { get; set; }
}
