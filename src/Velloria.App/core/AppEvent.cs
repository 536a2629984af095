using System.Collections.Generic;

namespace Velloria.App.Core;

/// <summary>An event waiting in the <see cref="EventCenter"/>'s queue: its kind and its parameters.</summary>
public sealed class AppEvent
{
    public eAppEvent eae;

    public List<object?> param;

    public AppEvent(eAppEvent eae, List<object?> param)
    {
        this.eae = eae;
        this.param = param;
    }
}
