using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>Why a request of the ledger's addresses was refused.</summary>
internal sealed class LedgerRefusal
{
    [JsonPropertyName("error")] public string Error { get; set; } = "";
}
