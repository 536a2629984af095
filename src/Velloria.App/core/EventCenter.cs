using System;
using System.Collections.Generic;

namespace Velloria.App.Core;

/// <summary>
/// A synchronous event dispatcher. A raised event is queued and handled at once: each service
/// registered for its kind gets it in registration order, until one reports it consumed.
/// An event raised while another is being handled is handled inside that raise, before the
/// remaining services of the outer event.
/// </summary>
public sealed class EventCenter
{
    public static EventCenter Instance => AppSession.Current.Events;

    /// <summary>Events raised and not yet handled, first in first out.</summary>
    public readonly Queue<AppEvent> appEvent = new();

    /// <summary>The services of each event kind, in registration order.</summary>
    public readonly Dictionary<eAppEvent, List<IService>> handleEventModuleListDic = new();

    /// <summary>Appends <paramref name="module"/> to the services of <paramref name="ege"/>; registering twice means being called twice.</summary>
    public static void RegistEvent(eAppEvent ege, IService module)
    {
        ArgumentNullException.ThrowIfNull(module);
        var lists = Instance.handleEventModuleListDic;
        if (!lists.TryGetValue(ege, out var list))
        {
            list = new List<IService>();
            lists.Add(ege, list);
        }
        list.Add(module);
    }

    /// <summary>Queues the event and handles the queue.</summary>
    public static void OnEvent(eAppEvent ege, List<object?> eventParm)
    {
        Instance.appEvent.Enqueue(new AppEvent(ege, eventParm));
        Instance.HandleEvent();
    }

    /// <summary>Hands every queued event to its services; events of kinds without services are dropped.</summary>
    public void HandleEvent()
    {
        while (appEvent.TryDequeue(out var e))
        {
            if (!handleEventModuleListDic.TryGetValue(e.eae, out var services)) continue;
            // By index: a service may register further services while it handles the event, and those
            // appended to this kind's list get the event too.
            for (var i = 0; i < services.Count; i++)
            {
                if (services[i].ProcEvent(e.eae, e.param) == EventLevel.Break) break;
            }
        }
    }
}
