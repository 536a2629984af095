/*
 * Adds the account to the common answer fields; it stays null until set.
 */
using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>LoginResultData: the whole account.</summary>
internal sealed class GameLoginResult : ResultBase
{
    [JsonPropertyName("account")] public AccountData? Account { get; set; }
}
