using System;
using System.Collections;
using System.Collections.Generic;
using Velloria.Engine;

namespace Velloria.App.Core;

/// <summary>
/// Runs routines as numbered tasks on the main thread. Each task is driven by one routine on the
/// host component: the driver steps the task's top routine, runs handed-over routines as nested
/// calls itself, and passes every other value (nothing, or something to wait on) to the host.
/// </summary>
public sealed class TaskManager
{
    private readonly Dictionary<int, Task> m_tasks = new();

    private int m_seq;

    private Task? m_curr_task;

    internal TaskManager()
    {
    }

    public static TaskManager Instance => AppSession.Current.Tasks;

    /// <summary>The component whose routine runner drives every task.</summary>
    internal static Component? taskHost
    {
        get => Instance.m_host;
        set => Instance.m_host = value;
    }

    private Component? m_host;

    /// <summary>The task whose routine is being stepped right now; none between steps.</summary>
    public Task? CurrTask
    {
        get => m_curr_task;
        set => m_curr_task = value;
    }

    /// <summary>Number of tasks in the table.</summary>
    public int TaskCount => m_tasks.Count;

    /// <summary>Makes <paramref name="go"/> the host of all tasks; called once at start-up.</summary>
    public static void Init(Component go)
    {
        taskHost = go;
    }

    /// <summary>
    /// Starts <paramref name="routine"/> as a new task. Its first step is taken before this returns,
    /// so a routine that finishes at once yields a task that is already out of the table.
    /// </summary>
    public Task StartTask(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        // Checked before anything is entered, so a failed start leaves no task behind that nothing drives.
        var host = m_host ?? throw new InvalidOperationException("Tasks cannot start before TaskManager.Init has named their host.");
        if (host.World is null) throw new InvalidOperationException("The task host is not on a live object.");

        var task = new Task(m_seq, routine);
        m_seq++;
        m_tasks[task.Id] = task;
        host.StartRoutine(Drive(task));
        return task;
    }

    public Task? FindTask(int task_id) => m_tasks.GetValueOrDefault(task_id);

    /// <summary>Ends the task when its driver next runs (after whatever it waits on has completed).</summary>
    public void StopTask(int task_id) => FindTask(task_id)?.Stop();

    public void SuspendTask(int task_id) => FindTask(task_id)?.Suspend();

    public void ResumeTask(int task_id) => FindTask(task_id)?.Resume();

    /// <summary>Takes the task out of the table; this alone does not end its driver.</summary>
    public void RemoveTask(int task_id) => m_tasks.Remove(task_id);

    /// <summary>Back to the state before first use: no host, no tasks, ids from 0 again.</summary>
    internal static void Reset() => AppSession.Current.Tasks = new TaskManager();

    private IEnumerator Drive(Task task)
    {
        var stack = task.m_stack;
        while (true)
        {
            if (task.m_state == Task.TaskState.Suspend)
            {
                yield return null;
                continue;
            }
            if (task.m_state == Task.TaskState.Stop)
            {
                RemoveTask(task.Id);
                yield break;
            }

            var top = stack.Peek();
            bool moved;
            // A step may start another task, whose first step runs inside this one; restoring the
            // previous value keeps CurrTask naming this task for the rest of its step.
            var outer = m_curr_task;
            m_curr_task = task;
            try
            {
                // An exception here ends the driver (the host logs it); the task keeps its entry
                // and state but is never stepped again.
                moved = top.MoveNext();
            }
            finally
            {
                m_curr_task = outer;
            }

            if (moved)
            {
                var value = top.Current;
                if (value is IEnumerator nested)
                {
                    // A nested routine runs to its end before the outer one continues, starting now.
                    stack.Push(nested);
                    continue;
                }
                yield return value;
                continue;
            }

            // The outer routine continues in this same frame; an emptied task ends at the next check.
            stack.Pop();
            if (stack.Count == 0) task.m_state = Task.TaskState.Stop;
        }
    }
}
