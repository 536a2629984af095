using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>exchangeRequest: redeem an exchange code.</summary>
internal sealed class ExchangeRequest : RequestBase
{
    [JsonPropertyName("code")] public string? Code { get; set; }
}
