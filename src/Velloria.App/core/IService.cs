using System.Collections.Generic;

namespace Velloria.App.Core;

/// <summary>A service that events of the kinds it is registered for are handed to.</summary>
public interface IService
{
    void Initilise();

    void Shutdown();

    void Update();

    string GetName();

    /// <summary>Handles one event; <see cref="EventLevel.Break"/> keeps it from the services registered after this one.</summary>
    EventLevel ProcEvent(eAppEvent ege, List<object?> param);
}
