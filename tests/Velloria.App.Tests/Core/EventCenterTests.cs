/*
 * Checks the order in which the event centre calls its services and when it stops. The static
 * calls work on the centre of the current app session, which the _engine field sets up before a
 * test registers anything. Recorder services write name, kind number and parameters to the shared
 * _log, so one list shows the whole order of calls. OnEvent handles an event before it returns,
 * which is why the tests read the log straight after it.
 */
using Velloria.App.Core;
using Velloria.App.Tests.Support;

namespace Velloria.App.Tests.Core;

public sealed class EventCenterTests : IDisposable
{
    private static readonly eAppEvent KindA = (eAppEvent)1;
    private static readonly eAppEvent KindB = (eAppEvent)2;

    private readonly List<string> _log = new();

    // The event centre of this test's own app session.
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private sealed class Recorder(string name, List<string> log, EventLevel level = EventLevel.Normal, Action? inside = null) : IService
    {
        public void Initilise() { }
        public void Shutdown() { }
        public void Update() { }
        public string GetName() => name;

        public EventLevel ProcEvent(eAppEvent ege, List<object?> param)
        {
            log.Add(name + ":" + (int)ege + ":" + string.Join(",", param));
            // Runs after the entry is written and before the result is returned, so a nested event
            // is logged behind the one that raised it.
            inside?.Invoke();
            return level;
        }
    }

    [Theory]
    // the result of each of three services, which of them are called
    [InlineData(EventLevel.Normal, EventLevel.Normal, EventLevel.Normal, "A B C")]
    [InlineData(EventLevel.Normal, EventLevel.Break, EventLevel.Normal, "A B")]
    [InlineData(EventLevel.Break, EventLevel.Break, EventLevel.Normal, "A")]
    public void Services_AreCalledInRegistrationOrder_UntilOneBreaks(EventLevel a, EventLevel b, EventLevel c, string called)
    {
        EventCenter.RegistEvent(KindA, new Recorder("A", _log, a));
        EventCenter.RegistEvent(KindA, new Recorder("B", _log, b));
        EventCenter.RegistEvent(KindA, new Recorder("C", _log, c));
        EventCenter.RegistEvent(KindB, new Recorder("other", _log));

        EventCenter.OnEvent(KindA, [7, "x"]);

        // With "A B" the log must be A:1:7,x and B:1:7,x: C is skipped after the break, and the
        // KindB service is not called.
        Assert.Equal(called.Split(' ').Select(n => n + ":1:7,x"), _log);
        // Nothing stays queued, even when a break cut the round short.
        Assert.Empty(EventCenter.Instance.appEvent);
    }

    [Fact]
    public void AServiceRegisteredTwice_IsCalledTwice_AndKindsWithoutServicesAreDropped()
    {
        var a = new Recorder("A", _log);
        EventCenter.RegistEvent(KindA, a);
        EventCenter.RegistEvent(KindA, a);

        // KindB has no service, so this event leaves no log entry and is not kept for later.
        EventCenter.OnEvent(KindB, ["lost"]);
        EventCenter.OnEvent(KindA, []);

        Assert.Equal(["A:1:", "A:1:"], _log);
        Assert.Empty(EventCenter.Instance.appEvent);
    }

    [Fact]
    public void AnEventRaisedInsideAService_IsHandledAtOnce_BeforeTheRemainingServices()
    {
        EventCenter.RegistEvent(KindA, new Recorder("A", _log, inside: () => EventCenter.OnEvent(KindB, ["inner"])));
        EventCenter.RegistEvent(KindA, new Recorder("B", _log));
        EventCenter.RegistEvent(KindB, new Recorder("X", _log));

        EventCenter.OnEvent(KindA, ["outer"]);

        // X comes before B: the inner round finishes inside A's call, then the outer one goes on.
        Assert.Equal(["A:1:outer", "X:2:inner", "B:1:outer"], _log);
    }

    [Fact]
    public void TheAppsTwoServices()
    {
        var ui = new UIService();
        var scene = new SceneService();
        Assert.Equal(("UIService", "SceneService"), (ui.GetName(), scene.GetName()));
        Assert.Equal(EventLevel.Normal, scene.ProcEvent(KindA, []));
        Assert.Throws<NotImplementedException>(() => ui.ProcEvent(KindA, []));

        // The UI service's failure reaches whoever raised the event.
        EventCenter.RegistEvent(KindA, ui);
        Assert.Throws<NotImplementedException>(() => EventCenter.OnEvent(KindA, []));
    }
}
