using Velloria.Engine.Resources;

namespace Velloria.Engine.Bundles;

/// <summary>
/// A loaded asset bundle: resources unpacked into memory, looked up by path as built-in resources
/// are, with one main asset named by its manifest. The bundle owns what it has handed out; unloading
/// it with <c>true</c> also destroys the object templates taken from it.
/// </summary>
public sealed class AssetBundle
{
    private readonly BuiltinResources _store;
    private readonly List<object> _handedOut = new();

    internal AssetBundle(string name, string mainAssetPath, BuiltinResources store)
    {
        Name = name;
        MainAssetPath = mainAssetPath;
        _store = store;
    }

    public string Name { get; }

    public string MainAssetPath { get; }

    /// <summary>True once <see cref="Unload"/> was called; nothing more can be loaded from it.</summary>
    public bool IsUnloaded { get; private set; }

    /// <summary>The main asset (an object template, a text, a picture, a sound or a font), or null.</summary>
    public object? MainAsset => LoadAsset(MainAssetPath);

    /// <summary>The resource paths in the bundle.</summary>
    public IEnumerable<string> AssetPaths => _store.Paths;

    public object? LoadAsset(string path)
    {
        if (IsUnloaded) return null;
        var asset = _store.Load(path);
        if (asset is not null && !_handedOut.Contains(asset)) _handedOut.Add(asset);
        return asset;
    }

    public T? LoadAsset<T>(string path) where T : class
    {
        if (IsUnloaded) return null;
        var asset = _store.Load<T>(path);
        if (asset is not null && !_handedOut.Contains(asset)) _handedOut.Add(asset);
        return asset;
    }

    /// <summary>Gives the bundle up; with <paramref name="unloadAllLoadedObjects"/> the templates taken from it are destroyed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        if (unloadAllLoadedObjects)
            foreach (var asset in _handedOut)
                if (asset is GameObject template) template.Destroy();
        _handedOut.Clear();
    }

    public override string ToString() => Name + " (" + MainAssetPath + ")";
}
