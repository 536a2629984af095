using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>The answer to sentGiftListRequest: the caller's sent gifts, newest first.</summary>
internal sealed class SentGiftListResult : ResultBase
{
    [JsonPropertyName("sentGiftList")] public List<SentGiftData> SentGiftList { get; set; } = [];
}
