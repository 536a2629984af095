using Velloria.Engine.Hosting;
using Velloria.Engine.Scenes;

namespace Velloria.App.Util;

public static partial class GameTool
{
    /// <summary>Starts loading the engine scene <paramref name="name"/>; the handle tells its progress and completion.</summary>
    public static SceneLoadOperation LoadLv(string name) => EngineContext.Running.Scenes.LoadSceneAsync(name);
}
