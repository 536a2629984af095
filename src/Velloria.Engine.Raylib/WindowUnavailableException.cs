namespace Velloria.Engine.Raylib;

/// <summary>The window library could not open a window (no display it could reach, no usable graphics).</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message) : base(message)
    {
    }
}
