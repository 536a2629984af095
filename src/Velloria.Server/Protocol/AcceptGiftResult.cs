using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>GetGiftResultData: the receiver's account with the rose, and the gift's id as text.</summary>
internal sealed class AcceptGiftResult : ResultBase
{
    [JsonPropertyName("account")] public AccountData? Account { get; set; }
    [JsonPropertyName("giftId")] public string GiftId { get; set; } = "";
}
