using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>
/// One gift the caller sent: to whom (the number masked), the message, when it was sent, its state
/// ("waiting", "accepted" or "returned"), when a waiting gift goes back, and when a closed one closed.
/// </summary>
internal sealed class SentGiftData
{
    [JsonPropertyName("id")] public int Id { get; set; }
    [JsonPropertyName("roseId")] public int RoseId { get; set; }
    [JsonPropertyName("receiver")] public string Receiver { get; set; } = "";
    [JsonPropertyName("message")] public string Message { get; set; } = "";
    [JsonPropertyName("time")] public string Time { get; set; } = "";
    [JsonPropertyName("state")] public string State { get; set; } = "";
    [JsonPropertyName("returnsAt")] public string ReturnsAt { get; set; } = "";
    [JsonPropertyName("closedAt")] public string ClosedAt { get; set; } = "";

    /// <summary>The rose's name while it is still the caller's (on its way or back); empty once it is another's.</summary>
    [JsonPropertyName("roseName")] public string RoseName { get; set; } = "";
}
