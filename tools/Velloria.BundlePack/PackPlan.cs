using System.Text.Json.Serialization;

namespace Velloria.BundlePack;

/// <summary>The packing description, "bundles.json" in the source folder: the bundles to build.</summary>
public sealed class PackPlan
{
    public const string FileName = "bundles.json";

    [JsonPropertyName("bundles")]
    public List<BundlePlan> Bundles { get; set; } = new();
}
