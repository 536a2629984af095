using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>The answer to noticeListRequest: a page of the caller's notices, newest first, and whether older ones remain.</summary>
internal sealed class NoticeListResult : ResultBase
{
    [JsonPropertyName("noticeList")] public List<NoticeData> NoticeList { get; set; } = [];
    [JsonPropertyName("more")] public bool More { get; set; }
}
