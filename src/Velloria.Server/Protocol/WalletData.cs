using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>The wallet: address and balance in thousandths of the currency unit.</summary>
internal sealed class WalletData
{
    [JsonPropertyName("address")] public string Address { get; set; } = "";
    [JsonPropertyName("balance")] public int Balance { get; set; }
}
