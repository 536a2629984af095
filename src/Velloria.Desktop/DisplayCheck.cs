using System.Runtime.InteropServices;

namespace Velloria.Desktop;

/// <summary>
/// Whether a window can be opened at all, looked at before the window library is started: on Linux and
/// the BSDs a window needs a display server, named by <c>DISPLAY</c> (X11) or <c>WAYLAND_DISPLAY</c>. The
/// library itself would only fail inside its start and leave the process to crash on the next call.
/// </summary>
public static unsafe class DisplayCheck
{
    /// <summary>The one line said when there is no display, with the way to run on a machine without one.</summary>
    public const string NoDisplayLine =
        "No display: Velloria opens a window, and DISPLAY and WAYLAND_DISPLAY are not set. On a machine without a screen run it under a virtual display (xvfb-run -a velloria), or use --headless.";

    /// <summary>The line said when a display is named but the window could not be opened on it.</summary>
    public static string WindowFailedLine(string? display) =>
        "The window could not be opened" + (string.IsNullOrEmpty(display) ? "" : " on display " + display) +
        ". On a machine without a screen run Velloria under a virtual display (xvfb-run -a velloria), or use --headless.";

    /// <summary>
    /// What stands in the way of a window, as the one line to say; null when a window can be tried. No display
    /// named at all, or an X display named that does not answer (the window library would crash on it).
    /// </summary>
    public static string? Problem(Func<string, string?> variable)
    {
        if (NoDisplay(variable)) return NoDisplayLine;
        var display = variable("DISPLAY");
        if (!string.IsNullOrEmpty(display) && XDisplayAnswers() == false) return WindowFailedLine(display);
        return null;
    }

    /// <summary>Whether the X display of <c>DISPLAY</c> can be opened; null where there is no X library to ask.</summary>
    private static bool? XDisplayAnswers()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)) return null;
            var connection = ((delegate* unmanaged[Cdecl]<byte*, IntPtr>)open)(null);
            if (connection == IntPtr.Zero) return false;
            ((delegate* unmanaged[Cdecl]<IntPtr, int>)close)(connection);
            return true;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    /// <summary>True when this machine has no display to open a window on (<paramref name="variable"/> reads the environment).</summary>
    public static bool NoDisplay(Func<string, string?> variable)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return false;
        return string.IsNullOrEmpty(variable("DISPLAY")) && string.IsNullOrEmpty(variable("WAYLAND_DISPLAY"));
    }
}
