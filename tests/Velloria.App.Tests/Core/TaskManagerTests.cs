/*
 * Runs small routines through TaskManager on a real engine and checks when they are stepped, what
 * state they report and when their entry leaves the manager. StartTask takes a routine's first
 * step at once, and later steps come from the engine's frames, which the tests run with Step.
 * Routines write to a shared log, often with the frame number, so the order and timing of steps
 * can be compared as text. The constructor gives the manager its host component before any test
 * starts a task.
 */
using System.Collections;
using Velloria.App.Core;
using Velloria.App.Tests.Support;
using Velloria.Engine;
using Velloria.Engine.Routines;
using Task = Velloria.App.Core.Task;
using TaskState = Velloria.App.Core.Task.TaskState;

namespace Velloria.App.Tests.Core;

public sealed class TaskManagerTests : IDisposable
{
    private readonly TestEngine _engine;
    private readonly List<string> _log = new();

    public TaskManagerTests()
    {
        // The order matters: the engine supplies the world, the host component has to be in that
        // world, and only then is it handed to TaskManager, which refuses to start tasks without a
        // host.
        _engine = new TestEngine();
        var go = new GameObject("host");
        var host = go.AddComponent<HostComponent>();
        _engine.World.AddRoot(go);
        TaskManager.Init(host);
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Looked up on each use and not stored, so a test that calls TaskManager.Reset goes on with
    /// the current instance.
    /// </summary>
    private static TaskManager Tasks => TaskManager.Instance;

    private long FrameNo => _engine.Context.Time.FrameCount;

    private void Step(int frames = 1) => _engine.Host.Step(frames);

    /// <summary>
    /// Ends in its first step without yielding, so a task made from it is over before StartTask
    /// returns.
    /// </summary>
    private static IEnumerator Empty()
    {
        yield break;
    }

    /// <summary>
    /// Adds one entry per step and never ends, so the number of entries is the number of steps
    /// taken, including the one inside StartTask.
    /// </summary>
    private IEnumerator Counting(string name)
    {
        while (true)
        {
            _log.Add(name);
            yield return null;
        }
    }

    private static IEnumerator Waiting(IWaitObject wait)
    {
        yield return wait;
    }

    [Fact]
    public void Ids_StartAtZero_AndATaskThatEndsInItsFirstStepIsNotKept()
    {
        var first = Tasks.StartTask(Counting("first"));
        Assert.Equal(0, first.Id);
        Assert.Equal(1, Tasks.TaskCount);

        // The task comes back already stopped and without an entry, yet it has used up id 1: the
        // next one gets 2.
        var quick = Tasks.StartTask(Empty());
        Assert.Equal(1, quick.Id);
        Assert.Equal(TaskState.Stop, quick.State);
        Assert.Null(Tasks.FindTask(quick.Id));
        Assert.Equal(1, Tasks.TaskCount);

        Assert.Equal(2, Tasks.StartTask(Empty()).Id);
    }

    [Fact]
    public void NestedRoutine_RunsToItsEnd_AndTheOuterContinuesInThatFrame()
    {
        IEnumerator Inner()
        {
            for (var i = 0; i < 3; i++)
            {
                _log.Add($"inner {i} @{FrameNo}");
                yield return null;
            }
            _log.Add($"inner done @{FrameNo}");
        }

        IEnumerator Outer()
        {
            _log.Add($"outer start @{FrameNo}");
            // Inner takes its first step in the same frame, 0. When it ends in frame 3, the outer
            // routine goes on in frame 3 too, so nesting costs no extra frame at either end.
            yield return Inner();
            _log.Add($"outer after @{FrameNo}");
            yield return null;
            _log.Add($"outer end @{FrameNo}");
        }

        var task = Tasks.StartTask(Outer());
        Step(4);

        Assert.Equal(
            ["outer start @0", "inner 0 @0", "inner 1 @1", "inner 2 @2", "inner done @3", "outer after @3", "outer end @4"],
            _log);
        Assert.Null(Tasks.FindTask(task.Id));
        Assert.Empty(task.m_stack);
    }

    [Fact]
    public void CurrTask_NamesTheSteppingTask_OnlyDuringItsSteps()
    {
        var seen = new List<(string Where, Task? Task)>();
        Task? started = null;

        IEnumerator Inner()
        {
            seen.Add(("inner", Tasks.CurrTask));
            yield return null;
            seen.Add(("inner resumed", Tasks.CurrTask));
        }

        IEnumerator Outer()
        {
            seen.Add(("outer", Tasks.CurrTask));
            yield return Inner();
            // A task started from inside a step takes its first step here and then hands back.
            started = Tasks.StartTask(Empty());
            // The inner StartTask made its own task current for a moment; afterwards the outer one
            // must be current again, not null.
            seen.Add(("after starting another", Tasks.CurrTask));
        }

        Assert.Null(Tasks.CurrTask);
        var task = Tasks.StartTask(Outer());
        Assert.Null(Tasks.CurrTask);
        // The first frame resumes Inner, ends it and runs the rest of Outer; the second only
        // confirms that nothing stays current.
        Step(2);
        Assert.Null(Tasks.CurrTask);

        Assert.NotNull(started);
        Assert.Equal(["outer", "inner", "inner resumed", "after starting another"], seen.Select(s => s.Where));
        Assert.All(seen, s => Assert.Same(task, s.Task));
    }

    /// <summary>
    /// Stop is final: neither suspending nor resuming changes it. Each row reaches the starting
    /// state, applies one operation by id through the manager or on the task itself, and checks the
    /// result.
    /// </summary>
    [Theory]
    [InlineData(TaskState.Running, "SuspendTask", TaskState.Suspend)]
    [InlineData(TaskState.Suspend, "SuspendTask", TaskState.Suspend)]
    [InlineData(TaskState.Stop, "SuspendTask", TaskState.Stop)]
    [InlineData(TaskState.Running, "ResumeTask", TaskState.Running)]
    [InlineData(TaskState.Suspend, "ResumeTask", TaskState.Running)]
    [InlineData(TaskState.Stop, "ResumeTask", TaskState.Stop)]
    [InlineData(TaskState.Suspend, "StopTask", TaskState.Stop)]
    [InlineData(TaskState.Running, "Task.Suspend", TaskState.Suspend)]
    [InlineData(TaskState.Stop, "Task.Suspend", TaskState.Stop)]
    [InlineData(TaskState.Stop, "Task.Resume", TaskState.Stop)]
    [InlineData(TaskState.Suspend, "Task.Stop", TaskState.Stop)]
    public void StateChanges(TaskState from, string operation, TaskState expected)
    {
        // A task waiting on something that never completes keeps its entry whatever its state.
        var task = Tasks.StartTask(Waiting(new Signal()));
        // A new task is already Running, so only the other two starting states need a call.
        if (from == TaskState.Suspend) task.Suspend();
        if (from == TaskState.Stop) task.Stop();
        Assert.Equal(from, task.State);

        switch (operation)
        {
            case "SuspendTask": Tasks.SuspendTask(task.Id); break;
            case "ResumeTask": Tasks.ResumeTask(task.Id); break;
            case "StopTask": Tasks.StopTask(task.Id); break;
            // Suspend returns 0 for a running task and for a stopped one, which it leaves
            // unchanged.
            case "Task.Suspend": Assert.Equal(0, task.Suspend()); break;
            case "Task.Resume": task.Resume(); break;
            case "Task.Stop": task.Stop(); break;
        }

        Assert.Equal(expected, task.State);
        Assert.Same(task, Tasks.FindTask(task.Id));
    }

    [Fact]
    public void SuspendedTask_IsNotStepped_UntilResumed()
    {
        var task = Tasks.StartTask(Counting("step"));
        Step();
        // One step from StartTask and one from the frame.
        Assert.Equal(2, _log.Count);

        Tasks.SuspendTask(task.Id);
        Step(3);
        Assert.Equal(2, _log.Count);

        // Resuming takes no step by itself: the third entry comes from the next frame, and the
        // three suspended frames are not made up for.
        Tasks.ResumeTask(task.Id);
        Step();
        Assert.Equal(3, _log.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TaskWaitingOnAnObject_NoticesAStopOnlyAfterItCompletes(bool stop)
    {
        var request = new Signal();
        IEnumerator Routine()
        {
            yield return request;
            _log.Add($"after @{FrameNo}");
        }

        var task = Tasks.StartTask(Routine());
        // The stop changes the state at once, but the task is still waiting on the request, so its
        // entry survives the next three frames.
        if (stop) Tasks.StopTask(task.Id);
        Step(3);
        Assert.Same(task, Tasks.FindTask(task.Id));

        request.IsDone = true;
        Step();

        Assert.Equal(stop ? [] : ["after @4"], _log);
        Assert.Null(Tasks.FindTask(task.Id));
    }

    [Fact]
    public void FailingRoutine_IsLoggedAndNeverSteppedAgain_ButKeepsItsEntry()
    {
        IEnumerator Failing()
        {
            _log.Add("step");
            yield return null;
            _log.Add("step");
            throw new InvalidOperationException("routine failed");
        }

        var task = Tasks.StartTask(Failing());
        // The first "step" comes from StartTask, the second from frame 1, which also throws.
        // Frames 2 to 4 add nothing.
        Step(4);

        Assert.Equal(["step", "step"], _log);
        Assert.Contains(_engine.Log.Messages, m => m.Contains("routine failed"));
        Assert.Same(task, Tasks.FindTask(task.Id));
        // The state does not reveal the failure: the task still says Running although it is never
        // stepped again.
        Assert.Equal(TaskState.Running, task.State);
        // The current task must be cleared even when a step ends with an exception.
        Assert.Null(Tasks.CurrTask);
    }

    [Fact]
    public void RemovingATask_DoesNotEndItsDriver()
    {
        var task = Tasks.StartTask(Counting("step"));
        Tasks.RemoveTask(task.Id);
        Step(2);

        Assert.Equal(0, Tasks.TaskCount);
        // One step at the start and two from the frames: removal takes away the entry only, and
        // the routine keeps being driven. Use StopTask to end it.
        Assert.Equal(3, _log.Count);
    }

    [Fact]
    public void UnknownIds_AreIgnored_AndNoTaskStartsBeforeAHostIsSet()
    {
        // One live task is kept so that the count can show the unknown ids touched nothing.
        Tasks.StartTask(Counting("step"));
        Assert.Null(Tasks.FindTask(99));
        Tasks.StopTask(99);
        Tasks.SuspendTask(99);
        Tasks.ResumeTask(99);
        Tasks.RemoveTask(99);
        Assert.Equal(1, Tasks.TaskCount);

        TaskManager.Reset();
        // The refusal comes before the first step and before an entry is made, as the count and
        // the log show.
        Assert.Throws<InvalidOperationException>(() => Tasks.StartTask(Counting("never")));
        Assert.Equal(0, Tasks.TaskCount);
        Assert.DoesNotContain("never", _log);
    }

    /// <summary>
    /// Has no behaviour of its own; it only gives TaskManager a component in the world.
    /// </summary>
    private sealed class HostComponent : Component
    {
    }

    /// <summary>
    /// Completes only when a test sets IsDone, which puts the end of the wait in a chosen frame.
    /// </summary>
    private sealed class Signal : IWaitObject
    {
        public bool IsDone { get; set; }
    }
}
