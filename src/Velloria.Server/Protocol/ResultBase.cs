using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>The fields every answer starts with; a refusal carries only these.</summary>
internal class ResultBase
{
    [JsonPropertyName("phone"), JsonPropertyOrder(-4)] public string Phone { get; set; } = "";
    [JsonPropertyName("messageID"), JsonPropertyOrder(-3)] public int MessageID { get; set; }
    [JsonPropertyName("result"), JsonPropertyOrder(-2)] public string Result { get; set; } = ResultTexts.Ok;
    [JsonPropertyName("errMsg"), JsonPropertyOrder(-1)] public string ErrMsg { get; set; } = ResultTexts.Success;
}
