using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>sendRoseRequest: give one of the caller's roses to a phone number, with a message.</summary>
internal sealed class GiveRoseRequest : RequestBase
{
    [JsonPropertyName("to")] public string? To { get; set; }
    [JsonPropertyName("roseId")] public int RoseId { get; set; }

    /// <summary>Where the giver is; the app sends "address". It becomes the gift's senderGPS.</summary>
    [JsonPropertyName("address")] public string? Address { get; set; }

    [JsonPropertyName("message")] public string? Message { get; set; }
}
