using System;
using System.Collections;
using Velloria.App.Core;
using Velloria.Engine.Net;

namespace Velloria.App.Resources;

/// <summary>A small loader of addresses: keeps the last finished download and tells subscribers about it.</summary>
public sealed class ResourceLoader
{
    private object _loadedData = new();
    private Action<string, WebDownload>? _loaded;

    internal ResourceLoader()
    {
    }

    /// <summary>The last finished download; an empty object before the first.</summary>
    public static object LoadedData
    {
        get => Inistance._loadedData;
        private set => Inistance._loadedData = value;
    }

    /// <summary>Raised with the address and the finished download.</summary>
    public static event Action<string, WebDownload>? WWWResourceLoaded
    {
        add => Inistance._loaded += value;
        remove => Inistance._loaded -= value;
    }

    private static ResourceLoader Inistance => AppSession.Current.Loader;

    /// <summary>A routine: downloads <paramref name="url"/>, keeps the download in <see cref="LoadedData"/> and raises <see cref="WWWResourceLoaded"/>. The download is not disposed.</summary>
    public static IEnumerator LoadWWWResource(string url)
    {
        var loader = Inistance;
        var download = WebDownload.Get(url);
        yield return download;
        loader._loadedData = download;
        loader._loaded?.Invoke(url, download);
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

}
