using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>active_acount_result: the session token and the device credential.</summary>
internal sealed class ActivationResult : ResultBase
{
    /// <summary>"new" when this activation created the account, else "existing".</summary>
    [JsonPropertyName("state")] public string State { get; set; } = "";
    [JsonPropertyName("token")] public string Token { get; set; } = "";
    [JsonPropertyName("pw")] public string Pw { get; set; } = "";
}
