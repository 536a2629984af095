using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>
/// One notice: its id (the order of the notices, and the page mark), what happened ("firstRose", "fused",
/// "codeRedeemed", "giftAccepted", "giftReturned"), the rose, when, and the other person's number masked
/// (who accepted the gift, or to whom it went unaccepted; empty for the others).
/// </summary>
internal sealed class NoticeData
{
    [JsonPropertyName("id")] public long Id { get; set; }
    [JsonPropertyName("kind")] public string Kind { get; set; } = "";
    [JsonPropertyName("roseId")] public int RoseId { get; set; }
    [JsonPropertyName("time")] public string Time { get; set; } = "";
    [JsonPropertyName("who")] public string Who { get; set; } = "";
}
