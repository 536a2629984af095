using System.Collections;
using Velloria.Engine.Hosting;

namespace Velloria.Engine.Scenes;

/// <summary>
/// Engine scenes: a scene named "Garden" is the object template "Scenes/Garden" among the built-in
/// resources. <see cref="LoadSceneAsync"/> returns at once; in the next frame the open scene is
/// ended (every top-level object not kept across scenes is destroyed, <see cref="World.ClearScene"/>)
/// and an instance of the scene's template is placed, then the operation completes. A name with no
/// scene file ends nothing and completes with an <see cref="SceneLoadOperation.Error"/>.
/// </summary>
public sealed class SceneLoader
{
    /// <summary>Folder of the scene files among the built-in resources.</summary>
    public const string SceneFolder = "Scenes/";

    private readonly EngineContext _engine;
    private SceneLoaderHost? _host;

    public SceneLoader(EngineContext engine) => _engine = engine;

    /// <summary>The name of the scene loaded last; empty before the first.</summary>
    public string ActiveSceneName { get; private set; } = string.Empty;

    /// <summary>The top-level object of the scene loaded last, or null.</summary>
    public GameObject? ActiveSceneRoot { get; private set; }

    public SceneLoadOperation LoadSceneAsync(string sceneName)
    {
        var operation = new SceneLoadOperation(sceneName ?? string.Empty);
        Host().StartRoutine(Load(operation));
        return operation;
    }

    private IEnumerator Load(SceneLoadOperation operation)
    {
        yield return null;
        var template = operation.SceneName.Length == 0 ? null : _engine.Resources.LoadTemplate(SceneFolder + operation.SceneName);
        if (template is null)
        {
            operation.Error = "No scene \"" + operation.SceneName + "\" (expected " + SceneFolder + operation.SceneName + ".template.json)";
            _engine.Log.Error(operation.Error);
            operation.Complete();
            yield break;
        }
        _engine.World.ClearScene();
        ActiveSceneRoot = _engine.World.Instantiate(template);
        ActiveSceneName = operation.SceneName;
        operation.Complete();
    }

    /// <summary>The loader's own object, kept across scenes, whose component runs the loads.</summary>
    private SceneLoaderHost Host()
    {
        if (_host is { IsDestroyed: false }) return _host;
        var go = new GameObject("[Scene Loader]");
        _engine.World.AddRoot(go);
        _engine.World.KeepAcrossScenes(go);
        _host = go.AddComponent<SceneLoaderHost>();
        return _host;
    }
}
