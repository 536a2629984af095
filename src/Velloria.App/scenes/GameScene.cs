using System;
using System.Collections;
using System.Collections.Generic;
using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.App.Resources;
using Velloria.App.Tables;
using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.Engine.Routines;

namespace Velloria.App.Scenes;

/// <summary>
/// A scene: its scene-table row and engine scene name, the objects placed in it (by name when they
/// carry a <see cref="SceneObject"/>, and by key), and small per-scene hooks.
/// </summary>
public class GameScene
{
    /// <summary>Placed objects that carry a scene-object component, by name.</summary>
    public Dictionary<string, SceneObject> SceneObjectsDictionary = new();

    /// <summary>Objects registered by key with <see cref="AddSceneObj"/>.</summary>
    public Dictionary<int, GameObject> sceneObjDic = new();

    public SceneInfo? currentSceneInfo;

    /// <summary>The scene-table row of the scene, read when loading starts.</summary>
    public SceneTable? sceneTable;

    public SceneData? SceneData;

    public float defaultCameraFieldView = 60f;

    public bool IsLoaded;

    public bool IsEventLoaded;

    /// <summary>Called once when the load has finished.</summary>
    public Action<object?>? currentSceneLoaded;

    /// <summary>Handed to <see cref="currentSceneLoaded"/>.</summary>
    public object? callback_param;

    public int[,]? blockData;

    public int currentSceneID = 1;

    /// <summary>The engine scene's name: the Name of the scene's row.</summary>
    public string fileName = string.Empty;

    /// <summary>The scene id; setting it also takes the engine scene's name from the scene table (empty without a row).</summary>
    public int CurrentSceneID
    {
        get => currentSceneID;
        set
        {
            currentSceneID = value;
            fileName = TableManager.Instance.Select<SceneTable>(value)?.Name ?? string.Empty;
        }
    }

    /// <summary>The engine scene's name.</summary>
    public string FileName => fileName;

    /// <summary>Starts loading the engine scene as a task: after the end of this frame the open scene is replaced.</summary>
    public void LoadScene()
    {
        sceneTable = TableManager.Instance.Select<SceneTable>(currentSceneID);
        TaskManager.Instance.StartTask(Loading());
    }

    /// <summary>The load has finished: the completion callback is called once with <see cref="callback_param"/>.</summary>
    public void SceneLoadingEnd()
    {
        if (currentSceneLoaded is null) return;
        var callback = currentSceneLoaded;
        callback(callback_param);
        currentSceneLoaded = null;
    }

    /// <summary>Registers <paramref name="obj"/> under <paramref name="key"/>; a key already taken keeps its object (logged).</summary>
    public void AddSceneObj(int key, GameObject obj)
    {
        if (!sceneObjDic.TryAdd(key, obj)) GameDebug.LogError("id为" + key.ToString(System.Globalization.CultureInfo.InvariantCulture) + "的场景物件已存在");
    }

    public GameObject? GetSceneObj(int key) => sceneObjDic.GetValueOrDefault(key);

    /// <summary>Destroys every object registered by key and empties the map.</summary>
    public void DeleteAllSceneObj()
    {
        foreach (var obj in sceneObjDic.Values) obj.Destroy();
        sceneObjDic.Clear();
    }

    /// <summary>Places the objects of the list: an instance of each record's template, where the record says; a failed load places nothing.</summary>
    public void LoadSceneObjects(SceneObjectsList objList)
    {
        foreach (var item in objList)
        {
            if (item is not SceneObjectData data) continue;
            ResourceManager.Instance.GetResourceById(data.templetID, null, (ok, template) =>
            {
                if (!ok || template is null) return;
                var instance = EngineContext.Running.World.Instantiate(template);
                instance.Transform.Position = data.Position;
                instance.Transform.Rotate(data.Rotate);
                instance.Transform.LocalScale = data.Scale;
                instance.SetActive(true);
                var sceneObject = instance.GetComponent<SceneObject>();
                if (sceneObject is null) return;
                sceneObject.Name = data.Name;
                SceneObjectsDictionary[data.Name] = sceneObject;
            }, null, true);
        }
    }

    public SceneObject? GetObjectByName(string name) => SceneObjectsDictionary.GetValueOrDefault(name);

    /// <summary>Forgets the placed objects (without destroying them) and the load state and callback.</summary>
    public virtual void Release()
    {
        SceneObjectsDictionary.Clear();
        sceneObjDic.Clear();
        IsLoaded = false;
        IsEventLoaded = false;
        currentSceneLoaded = null;
        callback_param = null;
    }

    public virtual void OnUpdate(float ElapsedSeconds)
    {
    }

    public void OnObjectLoad()
    {
    }

    public void SetBlock(string blocakName)
    {
    }

    /// <summary>The loading task: wait for the end of the frame, load the engine scene and wait for it, then report.</summary>
    private IEnumerator Loading()
    {
        yield return WaitForEndOfFrame.Instance;
        var progress = EngineContext.Running.Scenes.LoadSceneAsync(fileName);
        yield return progress;
        SceneLoadingEnd();
    }
}
