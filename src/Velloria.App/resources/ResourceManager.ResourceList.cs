using System;
using System.Collections.Generic;
using Velloria.App.Diag;
using Velloria.App.Tables;
using Velloria.Engine.Hosting;

namespace Velloria.App.Resources;

/// <summary>The resource list: read once from the persistent copy, or from the shipped copy, which is then copied to the persistent folder.</summary>
public sealed partial class ResourceManager
{
    /// <summary>The resource list's relative path, the same under both folders.</summary>
    public string localResourceXMLInfoURL = "ResourseManager/Config/ResourseListInfo.json";

    private List<ResourseItemInfo>? _localResourceItemInfoList;

    /// <summary>
    /// Hands the resource list to <paramref name="onComplete"/> (success, error text, list), loading it
    /// on first use. The callback has run when this returns. A document that does not parse raises its
    /// error to the caller and nothing is kept.
    /// </summary>
    public void LoadLocalResourceList(Action<bool, string, List<ResourseItemInfo>?>? onComplete)
    {
        if (_localResourceItemInfoList is not null)
        {
            onComplete?.Invoke(true, string.Empty, _localResourceItemInfoList);
            return;
        }

        if (IOService.IsPersistentFileExist(localResourceXMLInfoURL))
        {
            GameDebug.LogRes("Use Persistent ResourceTable!");
            IOService.LoadPersistentFileText(localResourceXMLInfoURL, result =>
            {
                if (!result.IsSuccess)
                {
                    ListFailed(onComplete);
                    return;
                }
                _localResourceItemInfoList = GetResourseItemList(result.Text!);
                onComplete?.Invoke(true, string.Empty, _localResourceItemInfoList);
            });
            return;
        }

        GameDebug.LogRes("Use StreamingAssets ResourceTable!");
        IOService.LoadStreamingFileText(localResourceXMLInfoURL, result =>
        {
            if (!result.IsSuccess)
            {
                ListFailed(onComplete);
                return;
            }
            _localResourceItemInfoList = GetResourseItemList(result.Text!);
            IOService.WriteAllTextToPersistentFile(localResourceXMLInfoURL, result.Text!);
            GameDebug.Log("第一次启动游戏，初始化保存资源列表");
            onComplete?.Invoke(true, string.Empty, _localResourceItemInfoList);
        });
    }

    /// <summary>
    /// A new entry list from the document: every dependence item first, then the others, each in file
    /// order. An item whose path or a dependency path would leave the data folders (a rooted path, a
    /// drive, "..") is refused and logged.
    /// </summary>
    public List<ResourseItemInfo> GetResourseItemList(string resourseListJson)
    {
        if (resourseListJson.Length > 0 && resourseListJson[0] == '\uFEFF') resourseListJson = resourseListJson[1..];
        var info = SerializeUtil.JsonDeserialize<ResourseListInfo>(resourseListJson) ?? new ResourseListInfo();
        var list = new List<ResourseItemInfo>();
        foreach (var item in info.DependenceResourceItemList) AddEntry(list, item, isDependence: true);
        foreach (var item in info.ResourceItemList) AddEntry(list, item, isDependence: false);
        return list;
    }

    private static void AddEntry(List<ResourseItemInfo> list, ResourceItem? item, bool isDependence)
    {
        if (item is null) return;
        if (!ResourcePathRule.IsConfined(item.Path))
        {
            RefuseEntry(item, item.Path);
            return;
        }
        foreach (var sub in item.SubAsset ?? [])
        {
            if (ResourcePathRule.IsConfined(sub)) continue;
            RefuseEntry(item, sub);
            return;
        }

        var entry = new ResourseItemInfo
        {
            IsDependence = isDependence,
            ResourceID = item.ID ?? string.Empty,
            ResoursePath = item.Path!,
            MD5 = item.MD5 ?? string.Empty,
            ResourceName = item.ResourceName ?? string.Empty,
            ResourceLength = item.Length,
            LastWriteTime = item.LastWriteTime ?? string.Empty,
        };
        if (item.SubAsset is not null) entry.SubAssets.AddRange(item.SubAsset);
        list.Add(entry);
    }

    private static void RefuseEntry(ResourceItem item, string? path) =>
        EngineContext.Running.Log.Error("Refused resource list entry " + item.ID + ": the path \"" + path + "\" leaves the data folders");

    private static void ListFailed(Action<bool, string, List<ResourseItemInfo>?>? onComplete)
    {
        GameDebug.LogError("加载ResourseListInfo.json，失败");
        onComplete?.Invoke(false, string.Empty, null);
    }
}
