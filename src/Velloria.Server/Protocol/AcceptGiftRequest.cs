using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>_2ndUserAcceptGift: take a gift addressed to the caller into the garden.</summary>
internal sealed class AcceptGiftRequest : RequestBase
{
    [JsonPropertyName("giftId")] public int GiftId { get; set; }
}
