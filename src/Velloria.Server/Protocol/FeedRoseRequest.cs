using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>feedRoseRequest: feed one rose of the account. The app sends only the rose; an address, when a caller sends one, is kept with the feeding.</summary>
internal sealed class FeedRoseRequest : RequestBase
{
    [JsonPropertyName("flowerId")] public int FlowerId { get; set; }
    [JsonPropertyName("address")] public string? Address { get; set; }
}
