namespace Velloria.Server.Storage;

/// <summary>
/// The write priority of the work running now: set by the endpoint layer for the request it
/// handles, read by the store when a write transaction waits for its turn. It flows with the
/// request's asynchronous calls and goes back to the default when the method that set it returns.
/// </summary>
internal static class WritePriorityScope
{
    private static readonly AsyncLocal<WritePriority> current = new();

    public static WritePriority Current
    {
        get => current.Value;
        set => current.Value = value;
    }
}
