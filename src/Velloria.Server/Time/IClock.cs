namespace Velloria.Server.Time;

/// <summary>The server's source of the current time; tests pass a clock they can move.</summary>
public interface IClock
{
    DateTimeOffset UtcNow { get; }
}
