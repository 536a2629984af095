using Velloria.App.Tests.Support;
using AppTimer = Velloria.App.Core.Timer;

namespace Velloria.App.Tests.Core;

public class SteadyFrameTests
{
    [Fact]
    public void Frames_of_the_running_app_allocate_nothing_once_it_has_settled()
    {
        using var engine = new TestEngine();
        engine.Boot();
        AppTimer.StartTimer(AppTimer.OnTimer(1f, true, _ => { }, null));
        engine.Host.Step(400); // past the splash cover, every path taken at least once

        var before = GC.GetAllocatedBytesForCurrentThread();
        engine.Host.Step(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
