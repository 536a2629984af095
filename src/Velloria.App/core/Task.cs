using System.Collections;
using System.Collections.Generic;

namespace Velloria.App.Core;

/// <summary>
/// A numbered cooperative task: a stack of routines, the task's own routine at the bottom and the
/// nested routine running now on top. <see cref="TaskManager"/> makes tasks and drives them.
/// </summary>
public sealed partial class Task
{
    /// <summary>The routines of the task; the top one is stepped next.</summary>
    internal readonly Stack<IEnumerator> m_stack = new();

    private readonly int m_id;

    internal TaskState m_state = TaskState.Running;

    private object? m_data;

    internal Task(int id, IEnumerator routine)
    {
        m_id = id;
        m_stack.Push(routine);
    }

    public int Id => m_id;

    public TaskState State => m_state;

    /// <summary>A free slot for whoever owns the task.</summary>
    public object? Data
    {
        get => m_data;
        set => m_data = value;
    }

    /// <summary>Holds a running task; it is not stepped again until resumed. Always returns 0.</summary>
    public int Suspend()
    {
        if (m_state == TaskState.Running) m_state = TaskState.Suspend;
        return 0;
    }

    /// <summary>Lets a suspended task run again.</summary>
    public void Resume()
    {
        if (m_state == TaskState.Suspend) m_state = TaskState.Running;
    }

    /// <summary>Ends the task the next time its driver runs; its remaining routines are dropped.</summary>
    public void Stop()
    {
        m_state = TaskState.Stop;
    }
}
