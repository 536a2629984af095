using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>The answer to setNicknameRequest: the whole account with its new name.</summary>
internal sealed class NicknameResult : ResultBase
{
    [JsonPropertyName("account")] public AccountData? Account { get; set; }
}
