/*
 * Holds one gift as plain values for JSON; texts start empty and numbers at zero until they are
 * set.
 */
using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>One gift waiting for the signed-in user.</summary>
internal sealed class GiftData
{
    [JsonPropertyName("id")] public int Id { get; set; }
    [JsonPropertyName("sender")] public string Sender { get; set; } = "";
    [JsonPropertyName("time")] public string Time { get; set; } = "";
    /// <summary>
    /// Takes the text the giver's app sent as "address" in GiveRoseRequest, so the two JSON names
    /// differ for one value.
    /// </summary>
    [JsonPropertyName("senderGPS")] public string SenderGps { get; set; } = "";
    [JsonPropertyName("roseId")] public int RoseId { get; set; }
    [JsonPropertyName("message")] public string Message { get; set; } = "";
    [JsonPropertyName("receiver")] public string Receiver { get; set; } = "";
    [JsonPropertyName("received")] public int Received { get; set; }
}
