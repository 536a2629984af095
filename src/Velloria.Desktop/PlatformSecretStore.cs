using Tmds.DBus.Protocol;
using Velloria.Engine.Platform;

namespace Velloria.Desktop;

/// <summary>The system's secret store of this machine, for the desktop host to hand to the engine.</summary>
public static class PlatformSecretStore
{
    /// <summary>
    /// The Secret Service on the session bus on Linux (and other Unix desktops), the user's data
    /// protection on Windows, the keychain on macOS. Whether the store really works shows at its first use.
    /// </summary>
    public static ISecretStore ForThisMachine(DataFolders folders)
    {
        var folder = folders.PersistentDataPath;
        if (OperatingSystem.IsWindows()) return new WindowsDataProtectionStore(folder);
        if (OperatingSystem.IsMacOS()) return new MacKeychainStore(folder);
        return new SecretServiceStore(DBusAddress.Session, folder);
    }
}
