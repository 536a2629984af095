namespace Velloria.Engine.Platform;

/// <summary>The screen as the app sees it: its size in pixels and its sleep setting.</summary>
public sealed class DisplayState
{
    /// <summary>Sleep time-out value that keeps the screen on while the app runs.</summary>
    public const int NeverSleep = -1;

    /// <summary>Sleep time-out value that leaves it to the system.</summary>
    public const int SystemSetting = -2;

    public int Width { get; set; } = 450;

    public int Height { get; set; } = 800;

    /// <summary>Seconds of idle time before the screen may sleep, or <see cref="NeverSleep"/>.</summary>
    public int SleepTimeout { get; set; } = SystemSetting;
}
