using Velloria.App.Tests.Support;
using AppTimer = Velloria.App.Core.Timer;

namespace Velloria.App.Tests.Core;

[Collection(RunAloneCollection.Name)] // it counts the bytes a frame allocates
public class SteadyFrameTests
{
    private const int MeasuredFrames = 600;

    [Fact]
    public void Frames_of_the_running_app_allocate_nothing_once_it_has_settled()
    {
        using var engine = new TestEngine();
        engine.Boot();
        AppTimer.StartTimer(AppTimer.OnTimer(1f, true, _ => { }, null));
        engine.Host.Step(400); // past the splash cover, every path taken at least once

        MeasureSettledFrames(engine);
    }

    [Fact]
    public void A_focused_field_with_its_blinking_caret_and_a_selection_allocates_nothing()
    {
        using var engine = new TestEngine();
        engine.Boot();
        engine.Host.Step(400);
        var login = Velloria.App.Ui.UIManager.GetUILogic<Velloria.App.Account.LoginUILogic>()!.getUI<Velloria.App.Account.LoginUI>()!;
        login.Account.Focus();
        login.Account.Value = "13800000000";
        engine.Host.Step(120);
        Assert.NotNull(login.Account.GameObject.GetComponent<Velloria.Engine.Ui.UiInputCaret>()!.CaretShape);

        MeasureSettledFrames(engine); // the caret blinks about ten times
        login.Account.Select(2, 7);
        engine.Host.Step(120);
        MeasureSettledFrames(engine);
    }

    private static void MeasureSettledFrames(TestEngine engine)
    {
        // Read after every frame into a buffer made beforehand, so that a failure names the frames
        // that allocated (and when they ran) rather than only the total.
        var perFrame = new long[MeasuredFrames];
        var start = GC.GetAllocatedBytesForCurrentThread();
        var last = start;
        for (var i = 0; i < MeasuredFrames; i++)
        {
            engine.Host.Step();
            var now = GC.GetAllocatedBytesForCurrentThread();
            perFrame[i] = now - last;
            last = now;
        }
        var allocated = last - start;

        if (allocated != 0) Assert.Fail(Describe(allocated, perFrame, engine));
    }

    private static string Describe(long allocated, long[] perFrame, TestEngine engine)
    {
        var frames = perFrame
            .Select((bytes, i) => (bytes, i))
            .Where(f => f.bytes != 0)
            .Select(f => $"frame {f.i + 1} of {perFrame.Length}: {f.bytes} bytes");
        return $"{allocated} bytes allocated in {perFrame.Length} settled frames\n"
               + string.Join("\n", frames)
               + "\nthe app's last log lines:\n" + string.Join("\n", engine.Log.Messages.TakeLast(12));
    }
}
