namespace Velloria.Engine.Timing;

/// <summary>Real time since the engine started, in seconds, independent of frame pacing.</summary>
public interface IClock
{
    double RealtimeSinceStartup { get; }
}
