using System.IO.Compression;
using System.Text.Json;

namespace Velloria.Engine.Bundles;

/// <summary>
/// The file format of an asset bundle: a zip archive holding "bundle.json" (the manifest:
/// <c>{ "format": 1, "name": "props", "mainAsset": "Props/Lantern" }</c>) and the bundle's resources
/// under "assets/", laid out as the built-in resources are ("assets/Props/Lantern.template.json").
/// </summary>
public static class BundleArchive
{
    public const int FormatVersion = 1;
    public const string ManifestEntry = "bundle.json";
    public const string AssetFolder = "assets/";

    /// <summary>Largest total of unpacked resource bytes a bundle may hold.</summary>
    public const long MaxUnpackedBytes = 256L * 1024 * 1024;

    /// <summary>Writes a bundle of <paramref name="files"/> (relative file path and bytes) to <paramref name="output"/>.</summary>
    public static void Write(Stream output, string name, string mainAsset, IEnumerable<KeyValuePair<string, byte[]>> files)
    {
        using var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true);
        var manifest = zip.CreateEntry(ManifestEntry, CompressionLevel.Optimal);
        using (var s = manifest.Open())
        {
            JsonSerializer.Serialize(s, new BundleManifest { Format = FormatVersion, Name = name, MainAsset = mainAsset });
        }
        foreach (var (path, bytes) in files)
        {
            var entry = zip.CreateEntry(AssetFolder + path.Replace('\\', '/'), CompressionLevel.Optimal);
            using var s = entry.Open();
            s.Write(bytes);
        }
    }

    /// <summary>The bytes of a bundle of <paramref name="files"/>.</summary>
    public static byte[] Pack(string name, string mainAsset, IEnumerable<KeyValuePair<string, byte[]>> files)
    {
        using var memory = new MemoryStream();
        Write(memory, name, mainAsset, files);
        return memory.ToArray();
    }

    /// <summary>Reads a bundle's manifest and files; <see cref="FormatException"/> when the bytes are not a bundle.</summary>
    public static (BundleManifest Manifest, IReadOnlyList<KeyValuePair<string, byte[]>> Files) Read(byte[] bytes)
    {
        try
        {
            using var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            var manifestEntry = zip.GetEntry(ManifestEntry) ?? throw new FormatException("The bundle has no " + ManifestEntry + ".");
            BundleManifest manifest;
            using (var s = manifestEntry.Open())
            {
                manifest = JsonSerializer.Deserialize<BundleManifest>(s) ?? throw new FormatException("The bundle manifest is empty.");
            }
            if (manifest.Format != FormatVersion) throw new FormatException($"Bundle format {manifest.Format} is not {FormatVersion}.");
            var files = new List<KeyValuePair<string, byte[]>>();
            long total = 0;
            foreach (var entry in zip.Entries)
            {
                if (!entry.FullName.StartsWith(AssetFolder, StringComparison.Ordinal) || entry.FullName.EndsWith('/')) continue;
                total += entry.Length;
                if (total > MaxUnpackedBytes) throw new FormatException("The bundle unpacks to more than " + MaxUnpackedBytes + " bytes.");
                using var s = entry.Open();
                var data = new byte[entry.Length];
                s.ReadExactly(data);
                files.Add(new(entry.FullName[AssetFolder.Length..], data));
            }
            return (manifest, files);
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or EndOfStreamException or IOException or NotSupportedException)
        {
            throw new FormatException("Not an asset bundle: " + e.Message, e);
        }
    }
}
