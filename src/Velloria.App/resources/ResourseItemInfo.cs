using System;
using System.Collections.Generic;
using Velloria.Engine.Bundles;

namespace Velloria.App.Resources;

/// <summary>
/// The run-time entry of one resource list item: its bundle file, its dependencies, its load state and
/// the loaded bundle, which belongs to the entry until <see cref="ReleaseAsset"/> drops it.
/// </summary>
public class ResourseItemInfo
{
    private const string PersistentFolder = "ResourseManager/ResourceList/";

    private string _resourceID = string.Empty;
    private string _lastWriteTime = string.Empty;
    private bool _isInObjectPool;
    private int _objectPoolMinSize = 4;
    private int _ObjectPoolMaxSize = 8;
    private bool _isDependence;
    private int _retainCount;
    private bool _isAutoUnloadAssetbundleFalse = true;
    private List<string>? _subAssets;
    private List<ResourseItemInfo> _subResItemInfo = new();
    private AssetBundle? _assetBundle;
    private AssetLoadState _curAssetLoadState = AssetLoadState.NotLoad;
    private string _resourceName = string.Empty;
    private int _resourceLength;
    private string _resoursePath = string.Empty;
    private string _md5 = string.Empty;

    public string ResourceID { get => _resourceID; set => _resourceID = value; }

    public string LastWriteTime { get => _lastWriteTime; set => _lastWriteTime = value; }

    /// <summary>The resource's objects are pooled; a pooled entry is never released by the keep-objects release.</summary>
    public bool IsInObjectPool { get => _isInObjectPool; set => _isInObjectPool = value; }

    public int ObjectPoolMinSize { get => _objectPoolMinSize; set => _objectPoolMinSize = value; }

    public int ObjectPoolMaxSize { get => _ObjectPoolMaxSize; set => _ObjectPoolMaxSize = value; }

    /// <summary>The entry exists only as a dependency of others.</summary>
    public bool IsDependence { get => _isDependence; set => _isDependence = value; }

    /// <summary>The entry may be released by the keep-objects release.</summary>
    public bool IsAutoUnloadAssetbundleFalse { get => _isAutoUnloadAssetbundleFalse; set => _isAutoUnloadAssetbundleFalse = value; }

    /// <summary>The ResoursePath texts of the entries this one depends on.</summary>
    public List<string> SubAssets { get => _subAssets ??= new List<string>(); set => _subAssets = value; }

    public string ResourceName { get => _resourceName; set => _resourceName = value; }

    public int ResourceLength { get => _resourceLength; set => _resourceLength = value; }

    /// <summary>The entry's key in the list: queue, dependency and release lookups compare these texts.</summary>
    public string ResoursePath { get => _resoursePath; set => _resoursePath = value; }

    public string MD5 { get => _md5; set => _md5 = value; }

    /// <summary>The loaded bundle, or none.</summary>
    public AssetBundle? AssetBundle { get => _assetBundle; set => _assetBundle = value; }

    public int RetainCount => _retainCount;

    /// <summary>
    /// The load state. A stored Loading stands; otherwise an entry whose bundle is gone (never loaded,
    /// or unloaded elsewhere) is NotLoad, and that is stored.
    /// </summary>
    public AssetLoadState CurAssetLoadState
    {
        get
        {
            if (_curAssetLoadState == AssetLoadState.Loading) return AssetLoadState.Loading;
            if (_assetBundle is null || _assetBundle.IsUnloaded) _curAssetLoadState = AssetLoadState.NotLoad;
            return _curAssetLoadState;
        }
        set => _curAssetLoadState = value;
    }

    /// <summary>The bundle file's path in the persistent data folder.</summary>
    public string ResourseRelativePath => PersistentFolder + ResoursePath;

    /// <summary>The bundle file's address on the resource server.</summary>
    public string ResourseWebPath => string.Format("{0}/{1}", ResourceManager.ResourseServerBaseAddress, ResourseRelativePath);

    /// <summary>One more holder keeps the bundle loaded; nothing takes holders away.</summary>
    public ResourseItemInfo BeginRetain()
    {
        _retainCount++;
        return this;
    }

    public bool IsCanUnload() => _retainCount <= 0;

    /// <summary>Switches the auto-unload mark off; once off it stays off through this call.</summary>
    public void SetIsAutoUnloadAssetbundleFalse(bool value)
    {
        if (_isAutoUnloadAssetbundleFalse) _isAutoUnloadAssetbundleFalse = value;
    }

    public void AddSubResItemInfo(ResourseItemInfo entry) => _subResItemInfo.Add(entry);

    public void ClearSubResItemInfo() => _subResItemInfo = new List<ResourseItemInfo>();

    public List<ResourseItemInfo> GetSubResItemInfo() => _subResItemInfo;

    /// <summary>
    /// True when the entry has not been loaded and, for an entry that is not a dependence, every
    /// resolved dependency is Loaded.
    /// </summary>
    public bool IsCanBeginLoadFromDisk()
    {
        if (!_isDependence && _subResItemInfo.Count > 0)
            foreach (var sub in _subResItemInfo)
                if (sub.CurAssetLoadState != AssetLoadState.Loaded) return false;
        return CurAssetLoadState == AssetLoadState.NotLoad;
    }

    /// <summary>Whether the bundle file lies in the persistent data folder.</summary>
    public bool IsLocalExist() => ResourceManager.Instance.IOService.IsPersistentFileExist(ResourseRelativePath);

    /// <summary>Back to NotLoad; a held bundle is unloaded (with its objects when asked) and dropped.</summary>
    public void ReleaseAsset(bool unloadAllLoadedObjects)
    {
        _curAssetLoadState = AssetLoadState.NotLoad;
        if (_assetBundle is null) return;
        _assetBundle.Unload(unloadAllLoadedObjects);
        _assetBundle = null;
    }

    /// <summary>Same resource id and same digest text.</summary>
    public bool IsSame(ResourseItemInfo? other) =>
        other is not null && string.Equals(other.ResourceID, ResourceID, StringComparison.Ordinal) && string.Equals(other.MD5, MD5, StringComparison.Ordinal);
}
