using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>noticeListRequest: the caller's notices, newest first; <c>before</c> (a notice's id) asks for the page after it, 0 or none for the newest.</summary>
internal sealed class NoticeListRequest : RequestBase
{
    [JsonPropertyName("before")] public long Before { get; set; }
}
