using System.Collections;
using Velloria.Engine.Logging;
using Velloria.Engine.Timing;

namespace Velloria.Engine.Routines;

/// <summary>
/// Runs routines written as C# iterators. Handing over null resumes next frame; a nested
/// <see cref="IEnumerator"/> runs to its end before the outer one continues (in the same frame);
/// <see cref="WaitForEndOfFrame"/>, <see cref="WaitForRealSeconds"/> and <see cref="IWaitObject"/> wait.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly IClock _clock;
    private readonly EngineLog _log;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _buffer = new();
    private long _frame;

    public RoutineScheduler(IClock clock, EngineLog log)
    {
        _clock = clock;
        _log = log;
    }

    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        _routines.Add(r);
        Step(r);
        if (r.IsFinished) _routines.Remove(r);
        return r;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.IsFinished = true;
    }

    /// <summary>Starts a frame; routines that step during it are next resumed in a later frame.</summary>
    internal void BeginFrame(long frame) => _frame = frame;

    /// <summary>Resumes the routines whose wait is over (called once per frame, after the per-frame calls).</summary>
    internal void RunFrame()
    {
        var frame = _frame;
        _buffer.Clear();
        _buffer.AddRange(_routines);
        foreach (var r in _buffer)
        {
            if (r.IsFinished || r.Wait == Routine.WaitKind.EndOfFrame || r.LastStepFrame == frame) continue;
            if (r.Wait == Routine.WaitKind.Object && !r.WaitObject!.IsDone) continue;
            if (r.Wait == Routine.WaitKind.Time && _clock.RealtimeSinceStartup < r.ResumeAt) continue;
            Step(r);
        }
        _buffer.Clear();
        _routines.RemoveAll(static r => r.IsFinished);
    }

    /// <summary>Resumes the routines that wait for the end of the frame.</summary>
    internal void RunEndOfFrame()
    {
        _buffer.Clear();
        foreach (var r in _routines)
            if (!r.IsFinished && r.Wait == Routine.WaitKind.EndOfFrame) _buffer.Add(r);
        foreach (var r in _buffer) Step(r);
        _buffer.Clear();
        _routines.RemoveAll(static r => r.IsFinished);
    }

    private void Step(Routine r)
    {
        if (r.Owner.IsDestroyed) { r.IsFinished = true; return; }
        r.LastStepFrame = _frame;
        while (!r.IsFinished)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                r.IsFinished = true;
                _log.Exception(e);
                return;
            }
            if (r.IsFinished) return; // stopped from inside its own step
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) r.IsFinished = true;
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.Wait = Routine.WaitKind.NextFrame;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case WaitForEndOfFrame:
                    r.Wait = Routine.WaitKind.EndOfFrame;
                    return;
                case WaitForRealSeconds w:
                    r.Wait = Routine.WaitKind.Time;
                    r.ResumeAt = _clock.RealtimeSinceStartup + w.Seconds;
                    return;
                case IWaitObject o:
                    r.Wait = Routine.WaitKind.Object;
                    r.WaitObject = o;
                    return;
                default:
                    r.Wait = Routine.WaitKind.NextFrame;
                    return;
            }
        }
    }
}
