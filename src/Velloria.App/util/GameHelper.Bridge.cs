using System;
using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.Engine.Hosting;
using Velloria.Engine.Platform;

namespace Velloria.App.Util;

/// <summary>
/// The native bridge: the platform's storage service class, named by <see cref="sm_storage_class"/>,
/// answers eight calls. Every call catches its failure, logs it and answers a fixed failure value, so
/// with the class name empty (or on a platform without that class) nothing reaches the platform.
/// </summary>
public static partial class GameHelper
{
    private static BridgeState Bridge => AppSession.Current.Bridge;

    /// <summary>Fully qualified name of the platform's storage service class; the bridge works only once it is set.</summary>
    public static ref string sm_storage_class => ref Bridge.sm_storage_class;

    /// <summary>Cache of the storage path the bridge reported.</summary>
    public static ref string ex_path => ref Bridge.ex_path;

    private static NativeActivity? activity => Bridge.activity;

    /// <summary>Opens the system's location settings.</summary>
    public static void OpenAndroidGPSSystemSetting()
    {
        try
        {
            CheckAndroidVar();
            Storage.CallStatic("OpenSystemGPSSetting", activity);
        }
        catch (Exception e)
        {
            GameDebug.LogError(e.Message);
        }
    }

    /// <summary>The app's storage path, asked from the bridge until it has answered with one; empty before.</summary>
    public static string GetStoragePath()
    {
        if (string.IsNullOrEmpty(ex_path))
        {
            try
            {
                CheckAndroidVar();
                ex_path = Storage.CallStatic<string>("GetPersistantStoragePath", activity) ?? string.Empty;
            }
            catch (Exception e)
            {
                GameDebug.LogError(e.Message);
            }
        }
        return ex_path;
    }

    public static string GetPersistentPath() => GetStoragePath();

    /// <summary>Copies the shipped file <paramref name="from"/> to the path <paramref name="to"/>; false when it could not.</summary>
    public static bool CopyAssetFile(string from, string to)
    {
        try
        {
            CheckAndroidVar();
            return Storage.CallStatic<bool>("CopyStreamingAsset", from, to, activity);
        }
        catch (Exception e)
        {
            GameDebug.LogError(e.Message);
            return false;
        }
    }

    /// <summary>Whether a shipped file of that path exists in the installation.</summary>
    public static bool IsFileExistInAssets(string path)
    {
        try
        {
            CheckAndroidVar();
            return Storage.CallStatic<bool>("IsFileExistInAsset", path, activity);
        }
        catch (Exception e)
        {
            GameDebug.LogError(e.Message);
            return false;
        }
    }

    /// <summary>The device model; none when the bridge fails.</summary>
    public static string? GetDeviceModel()
    {
        try
        {
            CheckAndroidVar();
            return Storage.CallStatic<string>("GetDeviceModel");
        }
        catch (Exception e)
        {
            GameDebug.LogError(e.Message);
            return null;
        }
    }

    /// <summary>Free storage space in the service class's unit; 0 when the bridge fails.</summary>
    private static long GetFreeSpace()
    {
        try
        {
            CheckAndroidVar();
            return Storage.CallStatic<long>("GetFreeSpace");
        }
        catch (Exception e)
        {
            GameDebug.LogError(e.Message);
            return 0;
        }
    }

    /// <summary>Whether at least <paramref name="size"/> is free; false when the bridge fails.</summary>
    public static bool IsSpaceEnough(int size)
    {
        try
        {
            CheckAndroidVar();
            return Storage.CallStatic<bool>("IsSpaceEnough", size);
        }
        catch (Exception e)
        {
            GameDebug.LogError(e.Message);
            return false;
        }
    }

    /// <summary>The service class's network state code; 2 when the bridge fails.</summary>
    public static int GetNetworkConnectedState()
    {
        try
        {
            CheckAndroidVar();
            return Storage.CallStatic<int>("getNetworkState", activity);
        }
        catch (Exception e)
        {
            GameDebug.LogError(e.Message);
            return 2;
        }
    }

    /// <summary>The free space as the service class reports it (its only reader is this class).</summary>
    internal static long FreeSpace => GetFreeSpace();

    private static NativeClass Storage => Bridge.storage ?? throw new NativeBridgeException("The storage service class \"" + sm_storage_class + "\" is not open.");

    /// <summary>Opens the player class, the current activity and the storage service class, once per run.</summary>
    private static void CheckAndroidVar()
    {
        var state = Bridge;
        if (state.playerClass is not null) return;
        var bridge = EngineContext.Running.NativeBridge;
        state.playerClass = bridge.FindClass(NativeBridge.PlayerClassName);
        state.activity = state.playerClass.GetStatic<NativeActivity>("currentActivity");
        state.storage = bridge.FindClass(state.sm_storage_class);
    }
}
