using Tmds.DBus.Protocol;
using Velloria.Engine.Platform;

namespace Velloria.Desktop;

/// <summary>The system's notification service of this machine, for the desktop host to hand to the engine.</summary>
public static class PlatformNotifier
{
    /// <summary>
    /// The freedesktop notification service on the session bus on Linux (and other Unix desktops), the
    /// notification centre on macOS; none on Windows, where the app shows its own banner. Whether the
    /// service is there shows at the first notice (the app's banner stands in when it is not).
    /// </summary>
    public static IDesktopNotifier? ForThisMachine()
    {
        if (OperatingSystem.IsWindows()) return null;
        if (OperatingSystem.IsMacOS()) return new MacNotifier();
        return DBusAddress.Session is { Length: > 0 } address ? new FreedesktopNotifier(address) : null;
    }
}
