using System.Collections.Generic;

namespace Velloria.App.Resources;

/// <summary>One item of the resource list file: a bundle file, its resource id and the bundles it depends on.</summary>
public class ResourceItem
{
    private string _assetRelativePath = string.Empty;

    /// <summary>Decimal text of the resource id (a JSON string in the file).</summary>
    public string? ID { get; set; }

    public string? ResourceName { get; set; }

    public string? LastWriteTime { get; set; }

    public string? MD5 { get; set; }

    /// <summary>The bundle file's path: under "ResourseManager/ResourceList/" in the persistent folder, as it stands in the shipped-data folder.</summary>
    public string? Path { get; set; }

    public int Length { get; set; }

    /// <summary>The Path values of the bundles this one depends on.</summary>
    public List<string>? SubAsset { get; set; }

    public string GetDesignData_AssetRelativePath() => _assetRelativePath;

    public void SetDesignData_AssetRelativePath(string path) => _assetRelativePath = path;
}
