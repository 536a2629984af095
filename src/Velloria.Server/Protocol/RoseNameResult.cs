using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>The answer to setRoseNameRequest: the whole account with the rose's new name, and the rose named.</summary>
internal sealed class RoseNameResult : ResultBase
{
    [JsonPropertyName("account")] public AccountData? Account { get; set; }
    [JsonPropertyName("flowerId")] public int FlowerId { get; set; }
}
