using System.Text.Json.Serialization;

namespace Velloria.Engine.Bundles;

/// <summary>The manifest of a bundle file: its format version, its name and the path of its main asset.</summary>
public sealed class BundleManifest
{
    [JsonPropertyName("format")]
    public int Format { get; set; }

    [JsonPropertyName("name")]
    public string Name { get; set; } = string.Empty;

    [JsonPropertyName("mainAsset")]
    public string MainAsset { get; set; } = string.Empty;
}
