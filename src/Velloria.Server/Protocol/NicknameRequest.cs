using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>setNicknameRequest: the account's new nickname (the account's name in the answers).</summary>
internal sealed class NicknameRequest : RequestBase
{
    [JsonPropertyName("name")] public string? Name { get; set; }
}
