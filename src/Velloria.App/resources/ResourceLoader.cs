using System;
using System.Collections;
using Velloria.Engine.Net;

namespace Velloria.App.Resources;

/// <summary>A small loader of addresses: keeps the last finished download and tells subscribers about it.</summary>
public sealed class ResourceLoader
{
    private static ResourceLoader? s_instance;

    private ResourceLoader()
    {
    }

    /// <summary>The last finished download; an empty object before the first.</summary>
    public static object LoadedData { get; private set; } = new();

    /// <summary>Raised with the address and the finished download.</summary>
    public static event Action<string, WebDownload>? WWWResourceLoaded;

    private static ResourceLoader Inistance => s_instance ??= new ResourceLoader();

    /// <summary>A routine: downloads <paramref name="url"/>, keeps the download in <see cref="LoadedData"/> and raises <see cref="WWWResourceLoaded"/>. The download is not disposed.</summary>
    public static IEnumerator LoadWWWResource(string url)
    {
        _ = Inistance;
        var download = WebDownload.Get(url);
        yield return download;
        LoadedData = download;
        WWWResourceLoaded?.Invoke(url, download);
    }

    /// <summary>The loading screen of this loader; there is none to show.</summary>
    public static void ShowLoadingScreen()
    {
    }

    /// <summary>A routine that ends at once.</summary>
    public static IEnumerator startClose()
    {
        yield break;
    }

    internal static void Reset()
    {
        s_instance = null;
        LoadedData = new object();
        WWWResourceLoaded = null;
    }
}
