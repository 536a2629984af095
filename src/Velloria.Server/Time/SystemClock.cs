/*
 * Asks the system for the time at each read, storing none.
 */
namespace Velloria.Server.Time;

/// <summary>The machine's clock.</summary>
public sealed class SystemClock : IClock
{
    public static SystemClock Instance { get; } = new();

    public DateTimeOffset UtcNow => DateTimeOffset.UtcNow;
}
