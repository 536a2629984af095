using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>GetFeedHistoryResultData: the recorded feedings of one rose, newest first.</summary>
internal sealed class FeedHistoryResult : ResultBase
{
    [JsonPropertyName("flowerId")] public string FlowerId { get; set; } = "";
    [JsonPropertyName("feedhistoryList")] public List<FeedHistoryData> FeedhistoryList { get; set; } = [];
}
