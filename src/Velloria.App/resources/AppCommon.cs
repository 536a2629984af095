using Velloria.Engine.Hosting;
using Velloria.Engine.Platform;

namespace Velloria.App.Resources;

/// <summary>Addresses of shipped files for the engine's web-request loader, by platform.</summary>
public static class AppCommon
{
    /// <summary>"jar:file://" on Android, "file:///" elsewhere.</summary>
    public static string GetUrlPrefix() => GetUrlPrefix(EngineContext.Running.Platform.Platform);

    /// <summary>"!/assets/" on Android, "/Raw/" on iPhone, "/StreamingAssets/" elsewhere.</summary>
    public static string GetStreamingAssetsPrefix() => GetStreamingAssetsPrefix(EngineContext.Running.Platform.Platform);

    /// <summary>URL prefix + the application data path + the shipped-data infix + <paramref name="path"/>, with no separators added.</summary>
    public static string PrePathFixFroStreamingAssets(string path) =>
        GetUrlPrefix() + EngineContext.Running.Folders.ApplicationDataPath + GetStreamingAssetsPrefix() + path;

    /// <summary>The shipped-data folder + "/".</summary>
    public static string GetStreamingAssetsPrefixPath() => EngineContext.Running.Folders.StreamingDataPath + "/";

    internal static string GetUrlPrefix(RuntimePlatform platform) => platform == RuntimePlatform.Android ? "jar:file://" : "file:///";

    internal static string GetStreamingAssetsPrefix(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.Android => "!/assets/",
        RuntimePlatform.IPhonePlayer => "/Raw/",
        _ => "/StreamingAssets/",
    };
}
