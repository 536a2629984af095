using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velloria.Engine.Bundles;

namespace Velloria.BundlePack;

/// <summary>
/// Builds asset bundles and the resource list from a source folder described by "bundles.json":
/// each bundle file is written at its path under the output folder, and the resource list at
/// "ResourseManager/Config/ResourseListInfo.json" under it, so the output folder can serve as a
/// shipped-data folder. Paths that leave their folders are refused.
/// </summary>
public static class BundlePacker
{
    public const string ResourceListPath = "ResourseManager/Config/ResourseListInfo.json";

    /// <summary>Packs the bundles described in <paramref name="sourceFolder"/>; returns the bundle files written, in order.</summary>
    public static IReadOnlyList<string> Pack(string sourceFolder, string outputFolder)
    {
        var planFile = Path.Combine(sourceFolder, PackPlan.FileName);
        var plan = JsonSerializer.Deserialize<PackPlan>(File.ReadAllText(planFile))
                   ?? throw new InvalidDataException(planFile + " is empty.");
        return Pack(sourceFolder, outputFolder, plan);
    }

    public static IReadOnlyList<string> Pack(string sourceFolder, string outputFolder, PackPlan plan)
    {
        var written = new List<string>();
        var items = new JsonArray();
        var dependences = new JsonArray();
        foreach (var bundle in plan.Bundles)
        {
            var files = new List<KeyValuePair<string, byte[]>>();
            foreach (var file in bundle.Files) files.Add(new(file, File.ReadAllBytes(Inside(sourceFolder, file))));
            var bytes = BundleArchive.Pack(bundle.Name, bundle.MainAsset, files);
            var target = Inside(outputFolder, bundle.Path);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(target, bytes);
            written.Add(target);

            var item = new JsonObject
            {
                ["ID"] = bundle.Id,
                ["ResourceName"] = bundle.Name,
                ["LastWriteTime"] = File.GetLastWriteTimeUtc(target).ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture),
                ["MD5"] = Convert.ToHexStringLower(MD5.HashData(bytes)),
                ["Path"] = bundle.Path,
                ["Length"] = bytes.Length,
                ["SubAsset"] = new JsonArray(bundle.SubAssets.Select(s => (JsonNode?)JsonValue.Create(s)).ToArray()),
            };
            (bundle.Dependence ? dependences : items).Add(item);
        }

        var list = new JsonObject { ["ResourceItemList"] = items, ["DependenceResourceItemList"] = dependences };
        var listFile = Path.Combine(outputFolder, ResourceListPath);
        Directory.CreateDirectory(Path.GetDirectoryName(listFile)!);
        File.WriteAllText(listFile, list.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), new UTF8Encoding(false));
        return written;
    }

    /// <summary>The full path of <paramref name="relative"/> under <paramref name="folder"/>; an error when it would leave the folder.</summary>
    private static string Inside(string folder, string relative)
    {
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        if (Path.IsPathRooted(relative) || !full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new InvalidDataException("The path \"" + relative + "\" leaves " + folder + ".");
        return full;
    }
}
