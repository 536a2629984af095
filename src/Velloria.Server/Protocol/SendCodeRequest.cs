using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>send_vcode: ask for a verification code by text message.</summary>
internal sealed class SendCodeRequest : RequestBase
{
    [JsonPropertyName("country")] public string? Country { get; set; }
    [JsonPropertyName("sign")] public string? Sign { get; set; }
}
