using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>The fields every request of the app starts with. Absent texts read as null.</summary>
internal class RequestBase
{
    [JsonPropertyName("phone")] public string? Phone { get; set; }
    [JsonPropertyName("token")] public string? Token { get; set; }
    [JsonPropertyName("messageId")] public int MessageId { get; set; }
    [JsonPropertyName("deviceId")] public string? DeviceId { get; set; }
}
