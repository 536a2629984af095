using Velloria.Engine.Routines;

namespace Velloria.App.Net;

/// <summary>A task of the thread pool as something a routine waits on: done once the task has completed, either way.</summary>
internal sealed class TaskWait(System.Threading.Tasks.Task task) : IWaitObject
{
    public bool IsDone => task.IsCompleted;
}
