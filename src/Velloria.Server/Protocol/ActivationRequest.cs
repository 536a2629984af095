using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>
/// active_account (with <see cref="Code"/>) and auto_active_account (with <see cref="Pw"/>): both
/// go to the same address with the same number, and which member is present tells them apart.
/// </summary>
internal sealed class ActivationRequest : RequestBase
{
    [JsonPropertyName("code")] public string? Code { get; set; }
    [JsonPropertyName("country")] public string? Country { get; set; }
    [JsonPropertyName("pw")] public string? Pw { get; set; }
}
