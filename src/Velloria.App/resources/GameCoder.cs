using System;
using System.Security.Cryptography;
using System.Text;

namespace Velloria.App.Resources;

/// <summary>
/// A salted MD5 digest of texts, and DES deciphering of Base64 texts and of files. The salt, key and IV
/// are settings (<see cref="CipherSettings"/>).
/// </summary>
public static class GameCoder
{
    private static string md5Key => CipherSettings.Read(CipherSettings.Md5KeySetting, CipherSettings.Md5KeyDefault);

    private static string key => CipherSettings.Read(CipherSettings.CoderKeySetting, CipherSettings.CoderKeyDefault);

    private static string iv => CipherSettings.Read(CipherSettings.CoderIvSetting, CipherSettings.CoderIvDefault);

    /// <summary>
    /// MD5 of the UTF-16 little-endian bytes of <paramref name="myString"/> followed by the salt, each
    /// digest byte in lowercase hex without zero-padding (0x05 gives "5"); 16 to 32 characters.
    /// </summary>
    public static string GetMD5(string myString)
    {
        var digest = MD5.HashData(Encoding.Unicode.GetBytes(myString + md5Key));
        var text = new StringBuilder(32);
        foreach (var b in digest) text.Append(b.ToString("x", System.Globalization.CultureInfo.InvariantCulture));
        return text.ToString();
    }

    /// <summary>Base64-decodes the text, DES-deciphers it and reads the plain bytes as UTF-8.</summary>
    public static string Decrypt(string encryptedString)
    {
        var cipher = Convert.FromBase64String(encryptedString);
        return Encoding.UTF8.GetString(DesCbc.Decrypt(cipher, key, iv));
    }

    /// <summary>As <see cref="Decrypt(string)"/>, with the Base64 text given as its UTF-8 bytes.</summary>
    public static string Decrypt(byte[] encryptedByte)
    {
        ArgumentNullException.ThrowIfNull(encryptedByte);
        return Decrypt(Encoding.UTF8.GetString(encryptedByte));
    }

    /// <summary>DES-deciphers the raw bytes of <paramref name="sourceFile"/> into <paramref name="destFile"/>.</summary>
    public static void DecryptFile(string sourceFile, string destFile)
    {
        var (k, v) = (key, iv);
        DesCbc.TransformFile(sourceFile, destFile, bytes => DesCbc.Decrypt(bytes, k, v));
    }

    /// <summary>Deciphers the file in place.</summary>
    public static void DecryptFile(string sourceFile) => DecryptFile(sourceFile, sourceFile);
}
