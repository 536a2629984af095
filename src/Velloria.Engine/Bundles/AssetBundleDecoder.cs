using Velloria.Engine.Logging;
using Velloria.Engine.Resources;
using Velloria.Engine.Templates;

namespace Velloria.Engine.Bundles;

/// <summary>Builds asset bundles from the bytes of bundle files, with the engine's component types for their templates.</summary>
public sealed class AssetBundleDecoder(ComponentRegistry components, EngineLog log)
{
    /// <summary>Starts building a bundle from <paramref name="bytes"/>; the bytes are unpacked on a worker thread.</summary>
    public AssetBundleCreateRequest LoadFromMemoryAsync(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return new AssetBundleCreateRequest(this, bytes);
    }

    /// <summary>The bundle in <paramref name="bytes"/>, or null (with the reason logged) when they are not one.</summary>
    public AssetBundle? TryDecode(byte[] bytes)
    {
        try
        {
            return Build(BundleArchive.Read(bytes));
        }
        catch (FormatException e)
        {
            log.Warning(e.Message);
            return null;
        }
    }

    internal AssetBundle Build((BundleManifest Manifest, IReadOnlyList<KeyValuePair<string, byte[]>> Files) content)
    {
        var store = new BuiltinResources(components, log);
        foreach (var (file, data) in content.Files)
        {
            var path = BuiltinResources.ResourcePathOf(file);
            if (path is not null) store.Put(path, Path.GetFileName(file), data);
        }
        return new AssetBundle(content.Manifest.Name, content.Manifest.MainAsset, store);
    }

    internal void Warn(string message) => log.Warning(message);
}
