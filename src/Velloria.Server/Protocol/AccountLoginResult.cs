using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>login_result: where the game server is.</summary>
internal sealed class AccountLoginResult : ResultBase
{
    [JsonPropertyName("state")] public string State { get; set; } = "";
    /// <summary>Left empty: the app keeps the token it already has, and secrets are not echoed.</summary>
    [JsonPropertyName("token")] public string Token { get; set; } = "";
    [JsonPropertyName("country")] public string Country { get; set; } = "";
    [JsonPropertyName("serverList")] public List<ServerData> ServerList { get; set; } = [];
}
