namespace Velloria.Engine.Platform;

/// <summary>
/// Which platform the engine runs on, and whether it runs inside a development environment (a
/// debugger attached to the desktop program). Detected once; tests hand in the kind they need.
/// </summary>
public sealed record PlatformInfo(RuntimePlatform Platform, bool IsEditor)
{
    /// <summary>The platform of this process: the desktop kind of the operating system.</summary>
    public static PlatformInfo Detect()
    {
        var editor = System.Diagnostics.Debugger.IsAttached;
        if (OperatingSystem.IsWindows()) return new PlatformInfo(editor ? RuntimePlatform.WindowsEditor : RuntimePlatform.WindowsPlayer, editor);
        if (OperatingSystem.IsMacOS()) return new PlatformInfo(editor ? RuntimePlatform.OSXEditor : RuntimePlatform.OSXPlayer, editor);
        return new PlatformInfo(editor ? RuntimePlatform.LinuxEditor : RuntimePlatform.LinuxPlayer, editor);
    }

    /// <summary>Windows paths separate their parts with "\".</summary>
    public bool UsesBackslashPaths => Platform is RuntimePlatform.WindowsPlayer or RuntimePlatform.WindowsEditor;
}
