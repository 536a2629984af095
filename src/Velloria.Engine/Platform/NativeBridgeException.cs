namespace Velloria.Engine.Platform;

/// <summary>A call through the native bridge failed: the class, field or method is unknown, or the method itself failed.</summary>
public sealed class NativeBridgeException : Exception
{
    public NativeBridgeException(string message) : base(message) { }

    public NativeBridgeException(string message, Exception inner) : base(message, inner) { }
}
