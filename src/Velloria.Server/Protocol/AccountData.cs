/*
 * Carries an account as JSON inside results such as AcceptGiftResult and ExchangeResult; the
 * attribute names are the wire format, so properties can be renamed but those strings cannot, and
 * members start as empty values rather than null.
 */
using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>The signed-in user's whole account, as every account-carrying answer sends it.</summary>
internal sealed class AccountData
{
    [JsonPropertyName("id")] public string Id { get; set; } = "";
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("lastLogin")] public string LastLogin { get; set; } = "";
    [JsonPropertyName("loginNum")] public int LoginNum { get; set; }
    [JsonPropertyName("waterNum")] public int WaterNum { get; set; }
    [JsonPropertyName("roseList")] public List<RoseData> RoseList { get; set; } = [];
    [JsonPropertyName("walletData")] public WalletData WalletData { get; set; } = new();
    [JsonPropertyName("giftList")] public List<GiftData> GiftList { get; set; } = [];
}
