using System;
using System.Collections;
using Velloria.App.Core;

namespace Velloria.App.Scenes;

/// <summary>Scene changes by scene id: the scene table names the engine scene, which loads as a task.</summary>
public sealed partial class SceneManager
{
    /// <summary>The scene that <see cref="ChangeScene"/> releases, loads and reports.</summary>
    public GameScene CurrentScene = new();

    /// <summary>The scene whose per-frame hook <see cref="Update"/> runs; a different object, never loaded.</summary>
    public GameScene currentScene = new();

    /// <summary>
    /// Releases the current scene and loads scene <paramref name="sceneID"/> as a task; once the
    /// engine has loaded it, <paramref name="callbackfunc"/> (when given) is called once with <paramref name="callbackparam"/>.
    /// </summary>
    public void ChangeScene(int sceneID, Action<object?>? callbackfunc, object? callbackparam) =>
        TaskManager.Instance.StartTask(Change(sceneID, callbackfunc, callbackparam));

    public void Update(float deltaTime)
    {
        if (currentScene is { IsLoaded: true }) currentScene.OnUpdate(deltaTime);
    }

    private IEnumerator Change(int sceneID, Action<object?>? callbackfunc, object? callbackparam)
    {
        CurrentScene.Release();
        CurrentScene.CurrentSceneID = sceneID;
        CurrentScene.currentSceneLoaded = _ =>
        {
            callbackfunc?.Invoke(callbackparam);
            CurrentScene.currentSceneLoaded = null;
        };
        CurrentScene.LoadScene();
        yield break;
    }
}
