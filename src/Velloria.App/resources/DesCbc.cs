using System;
using System.IO;
using System.Security.Cryptography;
using System.Text;
using Velloria.Engine.Platform;

namespace Velloria.App.Resources;

/// <summary>
/// DES in CBC mode with PKCS#7 padding, keyed by texts: the key text must come to exactly 8 UTF-8
/// bytes, the IV text to at least 8, of which the first 8 are used. Errors of the cipher library
/// (key size, malformed input, bad padding) reach the caller; no partial result is returned.
/// </summary>
internal static class DesCbc
{
    public const string MissingFileMessage = "指定的文件路径不存在！";

    public static byte[] Encrypt(byte[] plain, string key, string iv)
    {
        using var des = Create(key);
        return des.EncryptCbc(plain, IvBytes(iv), PaddingMode.PKCS7);
    }

    public static byte[] Decrypt(byte[] cipher, string key, string iv)
    {
        using var des = Create(key);
        return des.DecryptCbc(cipher, IvBytes(iv), PaddingMode.PKCS7);
    }

    /// <summary>
    /// Reads the whole source, transforms it, then replaces the destination (which may be the source).
    /// The result is complete before the destination is touched, so a failing cipher leaves the
    /// destination as it was; the file is replaced whole (temporary file, then rename).
    /// These are blocking file operations: run them off the frame loop.
    /// </summary>
    public static void TransformFile(string sourceFile, string destFile, Func<byte[], byte[]> transform)
    {
        if (!File.Exists(sourceFile)) throw new FileNotFoundException(MissingFileMessage, sourceFile);
        var output = transform(File.ReadAllBytes(sourceFile));
        AtomicFileWriter.WriteNow(destFile, output);
    }

    private static System.Security.Cryptography.DES Create(string key)
    {
        var des = System.Security.Cryptography.DES.Create();
        try
        {
            des.Key = Encoding.UTF8.GetBytes(key);
        }
        catch
        {
            des.Dispose();
            throw;
        }
        return des;
    }

    private static byte[] IvBytes(string iv)
    {
        var bytes = Encoding.UTF8.GetBytes(iv);
        return bytes.Length > 8 ? bytes[..8] : bytes;
    }
}
