using System.Collections.Generic;

namespace Velloria.App.Core;

/// <summary>The scenes' event service; it lets every event pass on.</summary>
public sealed class SceneService : IService
{
    public void Initilise()
    {
    }

    public void Shutdown()
    {
    }

    public void Update()
    {
    }

    public string GetName() => "SceneService";

    public EventLevel ProcEvent(eAppEvent ege, List<object?> param) => EventLevel.Normal;
}
