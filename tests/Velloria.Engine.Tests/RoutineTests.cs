/*
 * Checks on which frame a coroutine resumes after different kinds of yield, and how it ends. The
 * tests take a fixture already stepped to frame 1, start a local iterator on a component, step the
 * engine by hand, then look at what was logged or at the routine's state. The iterators share the
 * log and the fixture with their test, so the expected numbers depend on the exact count of steps.
 */
using System.Collections;
using Velloria.Engine.Routines;

namespace Velloria.Engine.Tests;

public class RoutineTests
{
    private sealed class Host : Component;

    private sealed class Gate : IWaitObject
    {
        public bool IsDone { get; set; }
    }

    /// <summary>
    /// The one step here brings FrameCount to 1, the base for the frame numbers in the tests. The
    /// caller owns the returned fixture and disposes it.
    /// </summary>
    private static (EngineFixture, Host) Start()
    {
        var e = new EngineFixture();
        var go = new GameObject("host");
        var h = go.AddComponent<Host>();
        e.World.AddRoot(go);
        e.Host.Step();
        return (e, h);
    }

    [Fact]
    public void The_first_step_runs_at_once_and_null_waits_one_frame()
    {
        var (e, host) = Start();
        using var _ = e;
        var log = new List<long>();
        IEnumerator Body()
        {
            log.Add(e.Context.Time.FrameCount);
            yield return null;
            log.Add(e.Context.Time.FrameCount);
            yield return null;
            log.Add(e.Context.Time.FrameCount);
        }
        var r = host.StartRoutine(Body());
        Assert.Equal(new long[] { 1 }, log);
        // Frames 2 and 3 resume the two null waits; on frame 4 the body is already over and adds
        // nothing.
        e.Host.Step(3);
        Assert.Equal(new long[] { 1, 2, 3 }, log);
        Assert.True(r.IsFinished);
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_and_the_outer_one_continues_in_the_same_frame()
    {
        var (e, host) = Start();
        using var _ = e;
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner@" + e.Context.Time.FrameCount);
            yield return null;
            log.Add("inner-end@" + e.Context.Time.FrameCount);
        }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("outer@" + e.Context.Time.FrameCount);
        }
        host.StartRoutine(Outer());
        // Frame 2 ends Inner and resumes Outer with no frame lost between them; the second step
        // must add nothing.
        e.Host.Step(2);
        Assert.Equal(new[] { "inner@1", "inner-end@2", "outer@2" }, log);
    }

    [Fact]
    public void Wait_objects_resume_the_frame_after_they_are_done_and_timed_waits_use_real_time()
    {
        var (e, host) = Start();
        using var _ = e;
        var gate = new Gate();
        var log = new List<string>();
        IEnumerator Body()
        {
            yield return gate;
            log.Add("gate@" + e.Context.Time.FrameCount);
            yield return new WaitForRealSeconds(1.0);
            log.Add("timer@" + e.Context.Time.FrameCount);
        }
        host.StartRoutine(Body());
        // Five steps reach frame 6 with the gate still shut, so the next step resumes the body on
        // frame 7.
        e.Host.Step(5);
        Assert.Empty(log);
        gate.IsDone = true;
        e.Host.Step();
        Assert.Equal(new[] { "gate@7" }, log);
        // The timed wait begins on frame 7. These steps reach frame 66 with less than a second
        // gone; the 0.1 s step then passes 1.0 s on frame 67.
        e.Host.Step(59);
        Assert.Single(log);
        e.Host.StepAfter(0.1);
        Assert.Equal("timer@67", log[1]);
    }

    [Fact]
    public void End_of_frame_waits_run_after_the_frame_and_routines_end_with_their_owner()
    {
        var (e, host) = Start();
        using var _ = e;
        var log = new List<string>();
        IEnumerator Body()
        {
            yield return WaitForEndOfFrame.Instance;
            log.Add("eof@" + e.Context.Time.FrameCount);
            while (true)
            {
                yield return null;
                log.Add("tick");
            }
        }
        host.StartRoutine(Body());
        e.Host.Step();
        Assert.Equal(new[] { "eof@2" }, log);
        // Destroying the owner does not cut the routine off at once: it gets one more tick, then
        // is removed, so three steps log a single tick.
        host.GameObject.Destroy();
        e.Host.Step(3);
        Assert.Equal(new[] { "eof@2", "tick" }, log);
        Assert.Equal(0, e.World.Routines.Count);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ends()
    {
        var (e, host) = Start();
        using var _ = e;
        IEnumerator Body()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        var r = host.StartRoutine(Body());
        // The throw happens inside this step but does not escape it; the engine ends the routine
        // and logs the message.
        e.Host.Step();
        Assert.True(r.IsFinished);
        Assert.Contains(e.Log.Entries, x => x.Message.Contains("routine broke"));
    }
}
