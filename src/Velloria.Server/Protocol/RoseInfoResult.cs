/*
 * Adds one rose to the common answer fields; it stays null until set.
 */
using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>GetFlowerInfoResultData: one rose.</summary>
internal sealed class RoseInfoResult : ResultBase
{
    [JsonPropertyName("roseData")] public RoseData? RoseData { get; set; }
}
