using System;
using System.Collections.Generic;
using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.Engine.Bundles;

namespace Velloria.App.Resources;

/// <summary>
/// The bundle queue: requests for resource list entries load their dependencies first, every load
/// that may begin starts at once, and waiting requests are answered strictly in the order they were
/// queued. Loaded bundles are released with regard to which entries depend on which, to retain
/// counts, to pooling and to the auto-unload mark.
/// </summary>
public sealed partial class ResourceManager
{
    /// <summary>Web base address of a resource server; only <see cref="ResourseItemInfo.ResourseWebPath"/> reads it.</summary>
    public static string ResourseServerBaseAddress
    {
        get => AppSession.Current.ResourceServerBaseAddress;
        set => AppSession.Current.ResourceServerBaseAddress = value;
    }

    /// <summary>Every entry queued, loading or loaded, in insertion order; entries leave it when released.</summary>
    public List<ResourseItemInfo> _loadingResourseItemList = new();

    private readonly List<WaitLoadItem> _waitLoadTask = new();

    /// <summary>Requests waiting for their bundle, oldest first.</summary>
    internal IReadOnlyList<WaitLoadItem> WaitingRequests => _waitLoadTask;

    /// <summary>Queues a request for the entry (and its dependencies); <see cref="loadResourceFromDisk"/> starts the loads.</summary>
    public void addResourseLoadingQueue(ResourseItemInfo resItemInfo, Action<float>? onProgress, Action<bool>? onComplete)
    {
        if (!resItemInfo.IsDependence)
            _waitLoadTask.Add(new WaitLoadItem(resItemInfo.ResoursePath, onProgress, (ok, _) => onComplete?.Invoke(ok)));

        LoadLocalResourceList(null);
        if (FindLoading(resItemInfo.ResoursePath) is not null) return;
        _loadingResourseItemList.Add(resItemInfo);
        resItemInfo.ClearSubResItemInfo();
        foreach (var path in resItemInfo.SubAssets)
        {
            var sub = FindLoading(path);
            if (sub is null)
            {
                sub = FindListed(path);
                if (sub is not null) _loadingResourseItemList.Add(sub);
            }
            if (sub is not null) resItemInfo.AddSubResItemInfo(sub);
            else GameDebug.LogError("没找到资源:" + path);
        }
    }

    /// <summary>Starts loading every entry of the loading list that may begin now.</summary>
    public void loadResourceFromDisk()
    {
        LoadLocalResourceList(null);
        while (true)
        {
            var next = _loadingResourseItemList.Find(e => e.IsCanBeginLoadFromDisk());
            if (next is null) return;
            next.CurAssetLoadState = AssetLoadState.Loading;
            LoadAssetBundle(next, (ok, error, bundle) => OnEntryLoaded(next, ok, error, bundle));
        }
    }

    /// <summary>Loads one entry's bundle, from the persistent folder when its file is there, else from the shipped-data folder.</summary>
    public void LoadAssetBundle(ResourseItemInfo resourceItemInfo, Action<bool, string, AssetBundle?> onComplete) =>
        LoadAssetBundle(e => string.Equals(e.ResoursePath, resourceItemInfo.ResoursePath, StringComparison.Ordinal),
            "ResPath = " + resourceItemInfo.ResoursePath, onComplete);

    /// <summary>Loads the bundle of the resource list entry whose id is <paramref name="id"/>.</summary>
    public void LoadAssetBundle(int id, Action<bool, string, AssetBundle?> onComplete)
    {
        var key = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        LoadAssetBundle(e => string.Equals(e.ResourceID, key, StringComparison.Ordinal), "ResId = " + key, onComplete);
    }

    /// <summary>Releases the entry and the dependencies that only it uses; retained entries stay.</summary>
    public void UnloadResource(string resourcePath, bool unloadAllLoadedObjects)
    {
        LoadLocalResourceList(null);
        var entry = FindLoading(resourcePath);
        if (entry is not null)
        {
            if (!entry.IsCanUnload())
            {
                GameDebug.Log("pass unload:" + resourcePath);
                return;
            }
            if (entry.IsDependence)
            {
                var holders = HoldersOf(resourcePath);
                if (holders.Count == 1 && holders.TrueForAll(h => h.IsCanUnload()))
                {
                    entry.ReleaseAsset(unloadAllLoadedObjects);
                    _loadingResourseItemList.Remove(entry);
                }
                else
                {
                    GameDebug.Log("pass>>>" + resourcePath);
                }
            }
            else
            {
                foreach (var sub in entry.SubAssets.ToArray())
                {
                    var holders = HoldersOf(sub);
                    if (holders.Count == 1 && holders[0] == entry) UnloadResource(sub, unloadAllLoadedObjects);
                    else GameDebug.Log("pass>>>" + sub);
                }
                entry.ReleaseAsset(unloadAllLoadedObjects);
                _loadingResourseItemList.Remove(entry);
            }
        }
        GameDebug.Log("UnloadResource end:" + resourcePath);
    }

    /// <summary>Releases every entry of the loading list with its objects, then lets go of what is no longer used.</summary>
    public void UnloadResource()
    {
        LoadLocalResourceList(null);
        foreach (var e in _localResourceItemInfoList ?? []) e.IsAutoUnloadAssetbundleFalse = true;
        GameDebug.Log("UnloadResource begin2");
        GameDebug.Log("_resourseItemList.Count" + _loadingResourseItemList.Count);
        foreach (var e in _loadingResourseItemList.ToArray())
            if (!string.IsNullOrEmpty(e.ResoursePath)) UnloadResource(e.ResoursePath, true);
        GC.Collect();
        GameDebug.Log("UnloadResource end");
    }

    /// <summary>Releases one loaded entry that may be auto-unloaded, keeping the objects already taken from its bundle.</summary>
    public void UnloadAssetbundleAsFalse(string resourcePath)
    {
        var entry = FindLoading(resourcePath);
        if (entry is not null && entry.IsAutoUnloadAssetbundleFalse && !entry.IsInObjectPool && entry.CurAssetLoadState == AssetLoadState.Loaded)
        {
            if (!entry.IsCanUnload())
            {
                GameDebug.Log("pass UnloadAssetbundleAsFalse:" + resourcePath);
            }
            else if (entry.IsDependence)
            {
                var holders = HoldersOf(resourcePath);
                if (holders.Count == 1 && holders.TrueForAll(h => h.IsCanUnload()))
                {
                    entry.ReleaseAsset(false);
                    _loadingResourseItemList.Remove(entry);
                }
                else
                {
                    GameDebug.Log("pass UnloadAssetbundleAsFalse>>> " + resourcePath);
                }
            }
            else
            {
                foreach (var sub in entry.SubAssets.ToArray())
                {
                    var holders = HoldersOf(sub);
                    if (holders.Count == 1 && holders[0] == entry) UnloadAssetbundleAsFalse(sub);
                    else GameDebug.Log("pass UnloadAssetbundleAsFalse>>>" + sub);
                }
                entry.ReleaseAsset(false);
                _loadingResourseItemList.Remove(entry);
                GC.Collect();
            }
        }
        GameDebug.Log("UnloadAssetbundleAsFalse end:" + resourcePath);
    }

    /// <summary>Applies <see cref="UnloadAssetbundleAsFalse"/> to every loaded entry that is auto-unloadable, not pooled, not a dependence and not retained.</summary>
    public void UnloadCurAssetBundleFalse()
    {
        while (true)
        {
            var next = _loadingResourseItemList.Find(e => e.IsAutoUnloadAssetbundleFalse && !e.IsInObjectPool && !e.IsDependence
                                                          && e.IsCanUnload() && e.CurAssetLoadState == AssetLoadState.Loaded);
            if (next is null) return;
            UnloadAssetbundleAsFalse(next.ResoursePath);
        }
    }

    /// <summary>
    /// A load has finished. A success without a bundle (bytes that are no bundle) counts as a failure
    /// here: the entry would otherwise read as not loaded and be started again on every pass.
    /// </summary>
    private void OnEntryLoaded(ResourseItemInfo entry, bool ok, string error, AssetBundle? bundle)
    {
        if (ok && bundle is not null)
        {
            entry.AssetBundle = bundle;
            entry.CurAssetLoadState = entry.IsDependence ? AssetLoadState.Loaded : AssetLoadState.LoadSuccessWaitCallback;
            AnswerWaitingRequests();
        }
        else
        {
            GameDebug.LogError("加载资源失败：" + entry.ResoursePath + "  " + (ok ? "not an asset bundle" : error));
        }
        loadResourceFromDisk();
    }

    /// <summary>Answers the longest run of waiting requests, from the oldest, whose bundles are ready.</summary>
    private void AnswerWaitingRequests()
    {
        var ready = 0;
        foreach (var request in _waitLoadTask)
        {
            var state = FindLoading(request.ResourcePath)?.CurAssetLoadState;
            if (state is not (AssetLoadState.Loaded or AssetLoadState.LoadSuccessWaitCallback)) break;
            ready++;
        }
        for (var i = 0; i < ready; i++)
        {
            var request = _waitLoadTask[0];
            var entry = FindLoading(request.ResourcePath);
            object? mainAsset = null;
            if (entry is not null)
            {
                entry.CurAssetLoadState = AssetLoadState.Loaded;
                mainAsset = entry.AssetBundle?.MainAsset;
            }
            _waitLoadTask.RemoveAt(0);
            request.OnComplete(true, mainAsset);
        }
    }

    private void LoadAssetBundle(Predicate<ResourseItemInfo> matches, string what, Action<bool, string, AssetBundle?> onComplete)
    {
        ResourseItemInfo? entry;
        if (_localResourceItemInfoList is not null)
        {
            entry = _localResourceItemInfoList.Find(matches);
            if (entry is null)
            {
                GameDebug.LogError(string.Format("ResourceManager.LoadAssetBundle  找不到加{0} 的本地资源信息", what));
                return;
            }
        }
        else
        {
            var loaded = false;
            LoadLocalResourceList((ok, _, _) => loaded = ok);
            if (!loaded)
            {
                GameDebug.LogError("加载本地资源列表失败");
                return;
            }
            entry = _localResourceItemInfoList!.Find(matches);
            if (entry is null)
            {
                GameDebug.LogError(string.Format("!!!!!!!!!!!!ResourceManager.LoadAssetBundle  找不到加{0} 的本地资源信息", what));
                return;
            }
        }
        if (entry.IsLocalExist()) WWWSerivce.LoadPersistentAssetBundle(entry, onComplete);
        else WWWSerivce.LoadStreamingAssetsBundle(entry, onComplete);
    }

    private ResourseItemInfo? FindLoading(string path) =>
        _loadingResourseItemList.Find(e => string.Equals(e.ResoursePath, path, StringComparison.Ordinal));

    private ResourseItemInfo? FindListed(string path) =>
        _localResourceItemInfoList?.Find(e => string.Equals(e.ResoursePath, path, StringComparison.Ordinal));

    private List<ResourseItemInfo> HoldersOf(string path) =>
        _loadingResourseItemList.FindAll(e => e.SubAssets.Contains(path));

    /// <summary>A request waiting for its bundle.</summary>
    internal sealed record WaitLoadItem(string ResourcePath, Action<float>? OnProgress, Action<bool, object?> OnComplete);
}
