using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>account_login: open the account with the session token.</summary>
internal sealed class AccountLoginRequest : RequestBase
{
    [JsonPropertyName("country")] public string? Country { get; set; }
}
