using System.Text.Json.Serialization;

namespace Velloria.BundlePack;

/// <summary>One bundle to pack: its resource id and name, its file path in the output, its main asset, its files and its dependencies.</summary>
public sealed class BundlePlan
{
    /// <summary>Resource id (decimal text).</summary>
    [JsonPropertyName("id")]
    public string Id { get; set; } = string.Empty;

    [JsonPropertyName("name")]
    public string Name { get; set; } = string.Empty;

    /// <summary>Where the bundle file goes, relative to the output folder ("Bundles/props.bundle").</summary>
    [JsonPropertyName("path")]
    public string Path { get; set; } = string.Empty;

    /// <summary>Resource path of the main asset ("Props/Lantern").</summary>
    [JsonPropertyName("mainAsset")]
    public string MainAsset { get; set; } = string.Empty;

    /// <summary>Files of the source folder that go in ("Props/Lantern.template.json").</summary>
    [JsonPropertyName("files")]
    public List<string> Files { get; set; } = new();

    /// <summary>The bundle exists only as a dependency of others.</summary>
    [JsonPropertyName("dependence")]
    public bool Dependence { get; set; }

    /// <summary>The paths of the bundles this one depends on.</summary>
    [JsonPropertyName("subAssets")]
    public List<string> SubAssets { get; set; } = new();
}
