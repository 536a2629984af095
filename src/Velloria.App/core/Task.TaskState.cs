namespace Velloria.App.Core;

public sealed partial class Task
{
    /// <summary>Where a task stands: running, held until resumed, or ending.</summary>
    public enum TaskState
    {
        Running = 0,
        Suspend = 1,
        Stop = 2,
    }
}
