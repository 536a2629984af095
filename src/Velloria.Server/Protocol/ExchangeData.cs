using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>
/// One thing an exchange code granted: <c>waterNum</c> (feeding stock, <see cref="Count"/> units),
/// <c>balance</c> (wallet, <see cref="Count"/> thousandths), or a new seed rose (its id in decimal,
/// count 1).
/// </summary>
internal sealed class ExchangeData
{
    public const string WaterNum = "waterNum";
    public const string Balance = "balance";

    [JsonPropertyName("id")] public string Id { get; set; } = "";
    [JsonPropertyName("count")] public int Count { get; set; }
}
