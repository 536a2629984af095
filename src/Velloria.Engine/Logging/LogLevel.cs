namespace Velloria.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,

    /// <summary>A failed assertion: a condition the code relies on did not hold.</summary>
    Assert,
}
