using System;
using System.Collections;
using System.Globalization;
using System.Text;
using Velloria.App.Core;
using Velloria.App.Diag;
using Velloria.Engine.Bundles;
using Velloria.Engine.Hosting;
using Velloria.Engine.Net;
using Velloria.Engine.Resources;

namespace Velloria.App.Resources;

/// <summary>
/// The bundle service: loads a resource list entry's bundle file from the persistent data folder or
/// the shipped-data folder, and downloads addresses into bytes or text. Every load is a routine on
/// the root component; the file is read off the main thread and the completion comes on a later
/// frame. With the resource-log switch on, each bundle load writes a four-line timing report.
/// </summary>
public sealed class WWWSerivce
{
    /// <summary>Loads the entry's bundle from the persistent data folder ("ResourseManager/ResourceList/" + its path).</summary>
    public void LoadPersistentAssetBundle(ResourseItemInfo resourseItemInfo, Action<bool, string, AssetBundle?> onComplete)
    {
        if (!Confined(resourseItemInfo, onComplete)) return;
        var url = CreateFullPersistentWWWPath(resourseItemInfo.ResourseRelativePath);
        var report = new LoadReport();
        if (GameDebug.isPrintResDebugInfo) report.s1 = "开始加载文件：" + url;
        AppMain.Ins.StartRoutine(beginDownLoad(url, download =>
        {
            if (download.Error.Length > 0)
            {
                onComplete(false, download.Error, null);
                return;
            }
            var bytes = download.Bytes;
            if (GameDebug.isPrintResDebugInfo)
            {
                report.s2 = "加载文件完成，耗时:" + report.Lap() + "毫秒!   文件bytes length:" + bytes.Length;
                report.s3 = "解密完成，耗时" + report.Lap() + "毫秒!  解密后buffer length:" + bytes.Length;
            }
            AppMain.Ins.StartRoutine(beginCreateAssetBundleRequest(bytes, request =>
            {
                var bundle = request.AssetBundle;
                if (GameDebug.isPrintResDebugInfo)
                {
                    report.s4 = BuiltLine(bundle?.MainAsset, report.Lap());
                    report.Write();
                }
                onComplete(true, string.Empty, bundle);
            }));
        }));
    }

    /// <summary>Loads the entry's bundle from the shipped-data folder (its path there, read as a plain file path).</summary>
    public void LoadStreamingAssetsBundle(ResourseItemInfo resourseItemInfo, Action<bool, string, AssetBundle?> onComplete)
    {
        if (!Confined(resourseItemInfo, onComplete)) return;
        var url = ResourceManager.Instance.IOService.CreateFullStreamingFilePath(resourseItemInfo.ResoursePath);
        var report = new LoadReport();
        if (GameDebug.isPrintResDebugInfo) report.s1 = "开始加载文件：" + url;
        AppMain.Ins.StartRoutine(beginDownLoad(url, download =>
        {
            if (download.Error.Length > 0)
            {
                onComplete(false, download.Error, null);
                return;
            }
            if (GameDebug.isPrintResDebugInfo) report.s2 = "加载文件完成，耗时:" + report.Lap() + "毫秒!   文件bytes length:" + download.Bytes.Length;
            var bundle = download.AssetBundle;
            if (GameDebug.isPrintResDebugInfo)
            {
                report.s3 = "资源没有加密，跳过解密！";
                report.s4 = BuiltLine(bundle?.MainAsset, report.Lap());
                report.Write();
            }
            onComplete(true, string.Empty, bundle);
        }));
    }

    /// <summary>Downloads the address (escaped as a whole URI) into bytes. The progress callback is never called.</summary>
    public void LoadBytes(string url, Action<LoadBytesResult> onComplete, Action<long>? onProgressBytes)
    {
        _ = onProgressBytes;
        downLoad(EscapeUri(url), download =>
        {
            var result = download.Error.Length == 0
                ? LoadBytesResult.Success(download.Bytes)
                : LoadBytesResult.Failure(download.Error);
            onComplete(result);
        }, null);
    }

    /// <summary>Downloads the address (escaped as a whole URI) as text: UTF-8 unless a byte-order mark names another form.</summary>
    public void LoadUTF8String(string url, Action<LoadStringResult> onComplete)
    {
        downLoad(EscapeUri(url), download =>
        {
            var result = download.Error.Length == 0
                ? LoadStringResult.Success(download.Text)
                : LoadStringResult.Failure(download.Error);
            onComplete(result);
        });
    }

    /// <summary>
    /// The file address of a persistent file. Windows paths get "\" separators; the other platforms keep "/",
    /// since a "\" is no separator there.
    /// </summary>
    private static string CreateFullPersistentWWWPath(string persistentPath)
    {
        var path = (ResourceManager.Instance.IOService.PersistentDataPath + "/" + persistentPath).TrimEnd('/');
        if (EngineContext.Running.Platform.UsesBackslashPaths) path = path.Replace('/', '\\');
        return "file://" + path;
    }

    internal static string CreateFullPersistentWWWPathForTest(string persistentPath) => CreateFullPersistentWWWPath(persistentPath);

    private static void downLoad(string url, Action<WebDownload> onComplete)
    {
        if (!RootAlive())
        {
            GameDebug.Log("download faild,MainEntry is destroyd!");
            return;
        }
        AppMain.Ins.StartRoutine(beginDownLoad(url, onComplete));
    }

    private static void downLoad(string url, Action<WebDownload> onComplete, Action<long>? onLoadedLength)
    {
        if (!RootAlive())
        {
            GameDebug.Log("download faild,MainEntry is destroyd!");
            return;
        }
        AppMain.Ins.StartRoutine(beginDownLoad(url, onLoadedLength, onComplete));
    }

    private static bool RootAlive() => AppMain.Ins is { IsDestroyed: false } root && root.GameObject is { IsDestroyed: false, World: not null };

    private static IEnumerator beginDownLoad(string url, Action<WebDownload> onComplete)
    {
        var download = WebDownload.Get(url, EngineContext.Running.Bundles);
        yield return download;
        try
        {
            onComplete(download);
        }
        finally
        {
            download.Dispose();
        }
    }

    private static IEnumerator beginDownLoad(string url, Action<long>? onProgress, Action<WebDownload> onComplete)
    {
        _ = onProgress;
        var download = WebDownload.Get(url, EngineContext.Running.Bundles);
        EngineContext.Running.Log.Info("url = " + url);
        yield return download;
        try
        {
            onComplete(download);
        }
        finally
        {
            download.Dispose();
        }
        yield return null;
    }

    private static IEnumerator beginCreateAssetBundleRequest(byte[] buffer, Action<AssetBundleCreateRequest> onComplete)
    {
        var request = EngineContext.Running.Bundles.LoadFromMemoryAsync(buffer);
        yield return request;
        onComplete(request);
    }

    /// <summary>An entry whose path would leave the data folders is refused: logged, and failed without reading anything.</summary>
    private static bool Confined(ResourseItemInfo entry, Action<bool, string, AssetBundle?> onComplete)
    {
        if (ResourcePathRule.IsConfined(entry.ResoursePath)) return true;
        var message = "Refused bundle path outside the data folders: \"" + entry.ResoursePath + "\"";
        EngineContext.Running.Log.Error(message);
        onComplete(false, message, null);
        return false;
    }

    private static string BuiltLine(object? mainAsset, string elapsed) =>
        mainAsset is TextAsset
            ? "构造assetBundle (TextAsset)完成，耗时：" + elapsed + "毫秒!"
            : string.Format(CultureInfo.CurrentCulture, "构造assetBundle {0}完成，耗时：", mainAsset) + elapsed + "毫秒!";

    /// <summary>Percent-encodes the characters a URI may not hold; reserved characters (/ : ? # and the like) and "%" stay.</summary>
    internal static string EscapeUri(string url)
    {
        const string allowed = "-._~:/?#[]@!$&'()*+,;=%";
        var builder = new StringBuilder(url.Length);
        Span<byte> utf8 = stackalloc byte[4];
        for (var i = 0; i < url.Length; i++)
        {
            var c = url[i];
            if (char.IsAsciiLetterOrDigit(c) || allowed.Contains(c))
            {
                builder.Append(c);
                continue;
            }
            var length = char.IsSurrogatePair(url, i)
                ? Encoding.UTF8.GetBytes(url.AsSpan(i++, 2), utf8)
                : Encoding.UTF8.GetBytes(url.AsSpan(i, 1), utf8);
            foreach (var b in utf8[..length]) builder.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }
        return builder.ToString();
    }

    /// <summary>The per-load context of a bundle load: its clock and its four report lines.</summary>
    private sealed class LoadReport
    {
        private DateTime _start = DateTime.Now;

        public string s1 = string.Empty;
        public string s2 = string.Empty;
        public string s3 = string.Empty;
        public string s4 = string.Empty;

        /// <summary>Milliseconds since the last reading, as a decimal with its fraction; the clock restarts.</summary>
        public string Lap()
        {
            var now = DateTime.Now;
            var elapsed = (now - _start).TotalMilliseconds.ToString(CultureInfo.CurrentCulture);
            _start = now;
            return elapsed;
        }

        public void Write()
        {
            GameDebug.LogRes(s1);
            GameDebug.LogRes(s2);
            GameDebug.LogRes(s3);
            GameDebug.LogRes(s4);
        }
    }
}
