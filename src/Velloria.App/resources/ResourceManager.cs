using System;
using System.Collections.Generic;
using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.App.Tables;
using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Resources;

namespace Velloria.App.Resources;

/// <summary>
/// The one place the app gets its screens, message boxes, rose models and icons: a resource id
/// names a row of the resource table, whose Path and Name joined give the built-in resource.
/// Nothing is cached here; every load goes to the engine.
/// </summary>
public sealed partial class ResourceManager
{
    private IOService? _IOService;
    private WWWSerivce? _wwwSerivce;

    public static ResourceManager Instance => AppSession.Current.Resources;

    public IOService IOService => _IOService ??= new IOService();

    public WWWSerivce WWWSerivce => _wwwSerivce ??= new WWWSerivce();

    private static BuiltinResources Builtin => EngineContext.Running.Resources;

    /// <summary>
    /// Loads the object template of resource <paramref name="id"/>. A missing resource is logged and reported
    /// as false; a resource that is not an object template is an error. The template itself is handed
    /// over (callers make their own instances); the callback runs before this returns.
    /// </summary>
    public void GetResourceById(int id, Transform? parent, Action<bool, GameObject?>? onComplete, Action<float>? onProgress, bool isAutoUnloadFalse)
    {
        _ = onProgress;
        _ = isAutoUnloadFalse;
        var path = PathOf(id);
        var loaded = Builtin.Load(path);
        if (loaded is null)
        {
            EngineContext.Running.Log.Warning("加载失败！ ResPath = " + path);
            onComplete?.Invoke(false, null);
            return;
        }
        if (loaded is not GameObject template)
            throw new InvalidCastException($"Resource '{path}' is a {loaded.GetType().Name}, not an object template.");
        if (onComplete is null) return;
        if (parent is not null) template.Transform.SetParent(parent);
        onComplete(true, template);
    }

    /// <summary>A new instance of resource <paramref name="id"/> under <paramref name="parent"/>, placed at the parent's origin; none when it is not an object template.</summary>
    public GameObject? GetResourceById(int id, Transform? parent)
    {
        var template = Builtin.Load(PathOf(id)) as GameObject;
        if (template is null) return null;
        var instance = EngineContext.Running.World.Instantiate(template, parent);
        instance.Transform.ResetLocal();
        return instance;
    }

    /// <summary>A new top-level instance of resource <paramref name="id"/>, with its stored placement.</summary>
    public GameObject? GetResourceById(int id) =>
        Builtin.Load(PathOf(id)) is GameObject template ? EngineContext.Running.World.Instantiate(template) : null;

    /// <summary>Loads resource <paramref name="resId"/> and hands a new instance (or its component of type T) to the callback.</summary>
    public void SimpleGetResourceById<T>(int resId, Action<bool, T?> onComplete) where T : class
    {
        GetResourceById(resId, null, (ok, template) =>
        {
            if (!ok || template is null)
            {
                onComplete(false, null);
                return;
            }
            var instance = EngineContext.Running.World.Instantiate(template);
            onComplete(true, instance as T ?? instance.GetComponent<T>());
        }, null, false);
    }

    /// <summary>The sound of resource <paramref name="resID"/>, or none.</summary>
    public AudioClip? GetResourceObject(int resID) => Builtin.Load<AudioClip>(PathOf(resID));

    /// <summary>The built-in resource "BuildIn/" + <paramref name="resName"/>.</summary>
    public object? GetBuildInResource(string resName) => Builtin.Load(string.Format("BuildIn/{0}", resName));

    /// <summary>A new instance of the object template at the built-in <paramref name="path"/>, or none.</summary>
    public GameObject? GetUIResByPath(string path) =>
        Builtin.LoadTemplate(path) is { } template ? EngineContext.Running.World.Instantiate(template) : null;

    /// <summary>The Name of resource row <paramref name="resID"/>; the empty text (with the id logged) when there is none.</summary>
    public string GetResNameById(int resID)
    {
        try
        {
            return TableManager.Instance.Select<ResourceTable>(resID)!.Name ?? string.Empty;
        }
        catch (Exception)
        {
            GameDebug.LogError(resID);
            return string.Empty;
        }
    }

    /// <summary>The id of the first resource row (in table order) whose Path + Name is <paramref name="path"/>; -1 when none.</summary>
    public int GetResIdByPath(string path)
    {
        try
        {
            foreach (var row in TableManager.Instance.GetTable<ResourceTable>())
                if (string.Equals(string.Format("{0}{1}", row.Path, row.Name), path, StringComparison.Ordinal)) return row.ID;
            return -1;
        }
        catch (Exception)
        {
            GameDebug.LogError(path);
            return -1;
        }
    }

    public FlowerGENE? GetFlowerGENEById(int id) => TableManager.Instance.Select<FlowerGENE>(id);

    private static string PathOf(int id)
    {
        var row = TableManager.Instance.Select<ResourceTable>(id)
                  ?? throw new KeyNotFoundException($"The resource table has no row {id}.");
        return string.Format("{0}{1}", row.Path, row.Name);
    }

    internal static void Reset() => AppSession.Current.Resources = new ResourceManager();
}
