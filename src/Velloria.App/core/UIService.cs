using System;
using System.Collections.Generic;

namespace Velloria.App.Core;

/// <summary>The UI's event service; it handles no event yet.</summary>
public sealed class UIService : IService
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

    public string GetName() => "UIService";

    public EventLevel ProcEvent(eAppEvent ege, List<object?> param) => throw new NotImplementedException();
}
