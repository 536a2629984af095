using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>One feeding: the rose, the account that fed it (its public id), when and where.</summary>
internal sealed class FeedHistoryData
{
    [JsonPropertyName("flowerId")] public string FlowerId { get; set; } = "";
    [JsonPropertyName("operaterId")] public string OperaterId { get; set; } = "";
    [JsonPropertyName("feedTime")] public string FeedTime { get; set; } = "";
    [JsonPropertyName("feedTimeZone")] public int FeedTimeZone { get; set; }
    [JsonPropertyName("address")] public string Address { get; set; } = "";
}
