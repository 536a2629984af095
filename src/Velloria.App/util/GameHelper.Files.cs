using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using Velloria.App.Diag;
using Velloria.App.Resources;

namespace Velloria.App.Util;

/// <summary>File utilities on full paths, and the shipped-file addresses (the same as <see cref="AppCommon"/>'s).</summary>
public static partial class GameHelper
{
    /// <summary>Buffer size of <see cref="CopyStream"/>.</summary>
    private const int CopyBufferSize = 2000;

    public static string GetUrlPrefix() => AppCommon.GetUrlPrefix();

    public static string GetStreamingAssetsPrefix() => AppCommon.GetStreamingAssetsPrefix();

    public static string PrePathFixFroStreamingAssets(string path) => AppCommon.PrePathFixFroStreamingAssets(path);

    public static string GetStreamingAssetsPrefixPath() => AppCommon.GetStreamingAssetsPrefixPath();

    public static bool IsFileExist(string path) => File.Exists(path);

    /// <summary>
    /// Writes the bytes to the file, making its folder (the text before the last "/", else before the
    /// last "\") first. False, with the error logged, when anything fails, a bare file name included.
    /// </summary>
    public static bool SaveFile(string path, byte[] data)
    {
        try
        {
            var cut = path.LastIndexOf('/');
            if (cut < 0) cut = path.LastIndexOf('\\');
            var folder = path[..cut];
            if (!Directory.Exists(folder)) Directory.CreateDirectory(folder);
            using (var file = new FileStream(path, FileMode.Create, FileAccess.Write))
            {
                file.Write(data, 0, data.Length);
            }
            return true;
        }
        catch (Exception e)
        {
            GameDebug.LogError("file save error " + e.Message);
            return false;
        }
    }

    /// <summary>Moves <paramref name="former"/> to <paramref name="dest"/>, replacing it; failures are logged.</summary>
    public static void RenameFile(string former, string dest)
    {
        try
        {
            if (!File.Exists(former))
            {
                GameDebug.LogError("renamed former file doesn't exist " + former);
                return;
            }
            if (File.Exists(dest)) File.Delete(dest);
            File.Move(former, dest);
        }
        catch (Exception e)
        {
            GameDebug.LogError("rename process failed: " + e.Message);
        }
    }

    /// <summary>The text of the file at the storage path + <paramref name="path"/> (joined as they stand); empty, and logged, when it cannot be read.</summary>
    public static string LoadStringFromFile(string path)
    {
        try
        {
            var text = Encoding.UTF8.GetString(File.ReadAllBytes(GetStoragePath() + path));
            return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
        }
        catch (Exception)
        {
            GameDebug.LogError("Load File Failed #" + path);
            return string.Empty;
        }
    }

    /// <summary>Appends the files of <paramref name="dir"/>, then those of each subfolder in turn (depth first); returns the same list.</summary>
    public static List<string> GetAllFiles(string dir, ref List<string> fileList)
    {
        fileList.AddRange(Directory.GetFiles(dir));
        foreach (var sub in Directory.GetDirectories(dir)) GetAllFiles(sub, ref fileList);
        return fileList;
    }

    /// <summary>Copies <paramref name="input"/> to <paramref name="output"/> through a 2000-byte buffer, then flushes the output.</summary>
    public static void CopyStream(Stream input, Stream output)
    {
        var buffer = new byte[CopyBufferSize];
        int read;
        while ((read = input.Read(buffer, 0, CopyBufferSize)) > 0) output.Write(buffer, 0, read);
        output.Flush();
    }

    /// <summary>The bytes as UTF-8 text, skipping a byte-order mark in buffers longer than the mark itself; null for null.</summary>
    public static string? GetUTF8String(byte[]? buffer)
    {
        if (buffer is null) return null;
        if (buffer.Length > 3 && buffer[0] == 0xEF && buffer[1] == 0xBB && buffer[2] == 0xBF)
            return new UTF8Encoding(false).GetString(buffer, 3, buffer.Length - 3);
        return new UTF8Encoding(false).GetString(buffer);
    }
}
