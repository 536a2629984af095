using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>getDiaryListRequest: the feeding history of one rose.</summary>
internal sealed class DiaryListRequest : RequestBase
{
    [JsonPropertyName("flowerId")] public int FlowerId { get; set; }
}
