namespace Velloria.Engine.Routines;

/// <summary>Resumes the routine in the first frame at least this many seconds of real time later.</summary>
public sealed class WaitForRealSeconds(double seconds)
{
    public double Seconds { get; } = seconds;
}
