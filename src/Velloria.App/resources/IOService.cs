using System;
using System.Collections;
using System.Collections.Generic;
using System.IO;
using System.Text;
using Velloria.App.Diag;
using Velloria.Engine.Bundles;
using Velloria.Engine.Hosting;
using Velloria.Engine.Platform;
using Velloria.Engine.Resources;

namespace Velloria.App.Resources;

/// <summary>
/// The file service for the two folders the engine gives the app: the persistent data folder
/// (writable, private to the app) and the shipped-data folder (read-only data next to the program).
/// It turns relative paths ("/" separated, no leading "/") into full paths and reads, writes, lists and
/// removes files. These are small files read whole (the resource list, settings); bundles are read
/// off the main thread by the bundle service.
/// </summary>
public sealed class IOService
{
    /// <summary>Failure text of a text load whose file is missing.</summary>
    public const string FileNotExist = "FileNotExist";

    /// <summary>Failure text of a byte or picture load whose file is missing.</summary>
    public const string FileMissingText = "文件不存在!";

    private static readonly UTF8Encoding Utf8WithMark = new(encoderShouldEmitUTF8Identifier: true);

    private string _persistentDataPath = string.Empty;
    private string _platformString = string.Empty;

    /// <summary>The persistent data folder's full path, asked from the engine once.</summary>
    public string PersistentDataPath
    {
        get
        {
            if (_persistentDataPath.Length == 0) _persistentDataPath = EngineContext.Running.Folders.PersistentDataPath;
            return _persistentDataPath;
        }
    }

    /// <summary>"Android", "IPhone", "PCTest" or "PC" for the desktop kinds, else the engine's name of the platform.</summary>
    public string PlatformString
    {
        get
        {
            if (_platformString.Length == 0) _platformString = PlatformNameOf(EngineContext.Running.Platform);
            return _platformString;
        }
    }

    internal static string PlatformNameOf(PlatformInfo info) => info.Platform switch
    {
        RuntimePlatform.Android => "Android",
        RuntimePlatform.IPhonePlayer => "IPhone",
        RuntimePlatform.OSXEditor or RuntimePlatform.WindowsEditor or RuntimePlatform.WindowsPlayer => info.IsEditor ? "PCTest" : "PC",
        _ => info.Platform.ToString(),
    };

    /// <summary>The persistent folder + "/" + the relative path, with every trailing "/" removed.</summary>
    public string CreateFullPersistentFilePath(string persistentPath) => (PersistentDataPath + "/" + persistentPath).TrimEnd('/');

    /// <summary>The shipped-data folder + "/" + the relative path; a leading "StreamingAssets/" is dropped first.</summary>
    public string CreateFullStreamingFilePath(string resourcePath)
    {
        const string prefix = "StreamingAssets/";
        if (resourcePath.StartsWith(prefix, StringComparison.Ordinal)) resourcePath = resourcePath[prefix.Length..];
        var result = EngineContext.Running.Folders.StreamingDataPath + "/" + resourcePath;
        EngineContext.Running.Log.Info("CreateFullStreamingWWWPath : " + result);
        return result;
    }

    public bool IsPersistentFileExist(string filePersistentPath) => File.Exists(CreateFullPersistentFilePath(filePersistentPath));

    /// <summary>Reads a persistent file as UTF-8 text; the callback runs once, before this returns.</summary>
    public void LoadPersistentFileText(string persistentPath, Action<LoadStringResult> onComplete) =>
        onComplete(ReadText(CreateFullPersistentFilePath(persistentPath)));

    /// <summary>Reads a shipped file as UTF-8 text; the callback runs once, before this returns.</summary>
    public void LoadStreamingFileText(string streamingPath, Action<LoadStringResult> onComplete) =>
        onComplete(ReadText(CreateFullStreamingFilePath(streamingPath)));

    public LoadBytesResult LoadPersistentFileBuffer(string persistentPath)
    {
        var path = CreateFullPersistentFilePath(persistentPath);
        return File.Exists(path) ? LoadBytesResult.Success(File.ReadAllBytes(path)) : LoadBytesResult.Failure(FileMissingText);
    }

    /// <summary>All bytes of the file at the full path; a failing read raises its error.</summary>
    public LoadBytesResult LoadStreamingFileBuffer(string streamingFullPath) => LoadBytesResult.Success(File.ReadAllBytes(streamingFullPath));

    /// <summary>A picture from a persistent file. Bytes that are no picture still give a texture (of no size).</summary>
    public LoadImageResult LoadPersistentImage(string persistentPath)
    {
        var bytes = LoadPersistentFileBuffer(persistentPath);
        if (!bytes.IsSuccess) return LoadImageResult.Failure(FileMissingText);
        return LoadImageResult.Success(new TextureAsset(Path.GetFileNameWithoutExtension(persistentPath), bytes.Bytes!));
    }

    public void RemovePersistentFile(string filePersistentPath) => RemoveFile(CreateFullPersistentFilePath(filePersistentPath));

    public void RemoveFile(string fileFullPath)
    {
        if (File.Exists(fileFullPath)) File.Delete(fileFullPath);
    }

    /// <summary>Writes the bytes to a persistent file, making its folders first; an existing file is replaced.</summary>
    public void SavePersistentFile(string filePersistentPath, byte[] fileBuffer)
    {
        var path = CreateFullPersistentFilePath(filePersistentPath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, fileBuffer);
    }

    /// <summary>Replaces a persistent file with the text as UTF-8 behind a byte-order mark.</summary>
    public void WriteAllTextToPersistentFile(string filePersistentPath, string fileText)
    {
        var path = CreateFullPersistentFilePath(filePersistentPath);
        if (File.Exists(path)) File.Delete(path);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, fileText, Utf8WithMark);
    }

    /// <summary>Full paths ("/" separated) of every file in the folder and below it; empty (and logged) when the folder is missing.</summary>
    public List<string> LoadPersistentFiles(string persistentPath)
    {
        var folder = CreateFullPersistentFilePath(persistentPath);
        var files = new List<string>();
        if (!Directory.Exists(folder))
        {
            GameDebug.LogRes("Directory not found:" + folder);
            return files;
        }
        foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories)) files.Add(file.Replace('\\', '/'));
        return files;
    }

    /// <summary>
    /// As <see cref="LoadPersistentFiles(string)"/>, keeping the files whose lower-cased extension (dot
    /// included) equals one of <paramref name="fileExtentions"/> as written.
    /// </summary>
    public List<string> LoadPersistentFiles(string persistentPath, string[] fileExtentions)
    {
        var files = LoadPersistentFiles(persistentPath);
        files.RemoveAll(file =>
        {
            var name = file[(file.LastIndexOf('/') + 1)..];
            var dot = name.LastIndexOf('.');
            var extension = dot < 0 ? string.Empty : name[dot..].ToLowerInvariant();
            return Array.IndexOf(fileExtentions, extension) < 0;
        });
        return files;
    }

    /// <summary>Removes the stored settings file and the persistent copy of the resource list, so the next run copies the shipped list again.</summary>
    public void ClearLocalAsset()
    {
        try
        {
            RemovePersistentFile("Setting/UserSettingInfo.bin");
            RemovePersistentFile("ResourseManager/Config/ResourseListInfo.json");
            GameDebug.Log("Delete complate");
        }
        catch (Exception e)
        {
            GameDebug.LogError("clearLocalAsset error:" + e.Message);
        }
    }

    private static LoadStringResult ReadText(string fullPath)
    {
        if (!File.Exists(fullPath)) return LoadStringResult.Failure(FileNotExist);
        var text = Encoding.UTF8.GetString(File.ReadAllBytes(fullPath));
        return LoadStringResult.Success(text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text);
    }

    /// <summary>Builds a bundle from bytes in memory and hands the finished request over (the bundle service has the same routine).</summary>
    private static IEnumerator beginCreateAssetBundleRequest(byte[] buffer, Action<AssetBundleCreateRequest> onComplete)
    {
        var request = EngineContext.Running.Bundles.LoadFromMemoryAsync(buffer);
        yield return request;
        onComplete(request);
    }
}
