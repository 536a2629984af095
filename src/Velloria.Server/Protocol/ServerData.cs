using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>One game server of the account login answer.</summary>
internal sealed class ServerData
{
    /// <summary>Base address without a trailing slash; the app appends "/game".</summary>
    [JsonPropertyName("serverUrl")] public string ServerUrl { get; set; } = "";
    [JsonPropertyName("country")] public string Country { get; set; } = "";
    [JsonPropertyName("desc")] public string Desc { get; set; } = "";
}
