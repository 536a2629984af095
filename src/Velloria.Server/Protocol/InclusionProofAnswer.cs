using System.Text.Json.Serialization;

namespace Velloria.Server.Protocol;

/// <summary>The audit path of one leaf in the tree of a size, each hash in base64, from the leaf up.</summary>
internal sealed class InclusionProofAnswer
{
    [JsonPropertyName("leafIndex")] public long LeafIndex { get; set; }
    [JsonPropertyName("treeSize")] public long TreeSize { get; set; }
    [JsonPropertyName("auditPath")] public List<string> AuditPath { get; set; } = [];
}
