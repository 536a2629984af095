using System.Collections;

namespace Velloria.Engine.Routines;

/// <summary>A running routine: a stack of iterators, the innermost running on top.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Component Owner { get; }

    /// <summary>True once the routine has run to its end, failed or been stopped.</summary>
    public bool IsFinished { get; internal set; }

    internal WaitKind Wait { get; set; }

    internal IWaitObject? WaitObject { get; set; }

    internal double ResumeAt { get; set; }

    /// <summary>The frame in which the routine last stepped; it steps at most once per frame.</summary>
    internal long LastStepFrame { get; set; } = -1;

    public void Stop() => IsFinished = true;

    internal enum WaitKind
    {
        NextFrame,
        EndOfFrame,
        Object,
        Time,
    }
}
