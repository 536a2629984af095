using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>
/// ExchangeCodeResultData: the account with what the code granted, listed in
/// <see cref="ExchangeList"/>. <see cref="Code"/> stays empty: the code is not echoed.
/// </summary>
internal sealed class ExchangeResult : ResultBase
{
    [JsonPropertyName("account")] public AccountData? Account { get; set; }
    [JsonPropertyName("code")] public string Code { get; set; } = "";
    [JsonPropertyName("exchangeList")] public List<ExchangeData> ExchangeList { get; set; } = [];
}
