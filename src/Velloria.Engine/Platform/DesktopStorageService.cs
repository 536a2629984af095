using System.Net.NetworkInformation;
using System.Runtime.InteropServices;

namespace Velloria.Engine.Platform;

/// <summary>
/// The desktop's storage service class, reached through the native bridge as <see cref="ClassName"/>:
/// the app's storage path (the persistent data folder), shipped files (the shipped-data folder next
/// to the program; paths that leave it are refused), the device model, free space in bytes on the
/// drive of the persistent data folder, and the network state (1 connected, 0 not).
/// </summary>
public static class DesktopStorageService
{
    public const string ClassName = "org.velloria.storage.StorageService";

    /// <summary>Network state: some network interface is up.</summary>
    public const int NetworkConnected = 1;

    /// <summary>Network state: no network interface is up.</summary>
    public const int NetworkNone = 0;

    /// <summary>The folders of the running program, for the methods that get no activity.</summary>
    private static DataFolders? Folders => Hosting.EngineContext.Current?.Folders;

    public static void OpenSystemGPSSetting(NativeActivity activity) => _ = activity;

    public static string GetPersistantStoragePath(NativeActivity activity) => activity.Folders.PersistentDataPath;

    /// <summary>Copies the shipped file <paramref name="from"/> to the path <paramref name="to"/>; false when there is no such shipped file.</summary>
    public static bool CopyStreamingAsset(string from, string to, NativeActivity activity)
    {
        var source = ShippedFile(activity.Folders, from);
        if (source is null || !File.Exists(source)) return false;
        var folder = Path.GetDirectoryName(Path.GetFullPath(to));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.Copy(source, to, overwrite: true);
        return true;
    }

    public static bool IsFileExistInAsset(string path, NativeActivity activity) => ShippedFile(activity.Folders, path) is { } file && File.Exists(file);

    public static string GetDeviceModel() => RuntimeInformation.OSDescription + " " + RuntimeInformation.OSArchitecture;

    public static long GetFreeSpace()
    {
        var folders = Folders ?? throw new InvalidOperationException("No engine is running.");
        return new DriveInfo(Path.GetPathRoot(folders.PersistentDataPath)!).AvailableFreeSpace;
    }

    public static bool IsSpaceEnough(int size) => GetFreeSpace() >= size;

    public static int getNetworkState(NativeActivity activity)
    {
        _ = activity;
        return NetworkInterface.GetIsNetworkAvailable() ? NetworkConnected : NetworkNone;
    }

    /// <summary>The full path of a shipped file, or null when the relative path is rooted or leaves the shipped-data folder.</summary>
    private static string? ShippedFile(DataFolders folders, string relative)
    {
        if (string.IsNullOrEmpty(relative) || Path.IsPathRooted(relative)) return null;
        var root = Path.GetFullPath(folders.StreamingDataPath);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
