using System;
using System.Text;

namespace Velloria.App.Resources;

/// <summary>
/// DES enciphering and deciphering of texts (as Base64) and files, with a key and IV held by the
/// instance. A new instance takes them from the settings (<see cref="CipherSettings"/>). The default
/// key text is 9 UTF-8 bytes long, which DES refuses: give an 8-byte key before use.
/// </summary>
public sealed class DES
{
    /// <summary>The shared key text, the same as <see cref="GameCoder"/>'s default.</summary>
    public static string PMDH_Key = CipherSettings.CoderKeyDefault;

    /// <summary>The shared IV text, the same as <see cref="GameCoder"/>'s default.</summary>
    public static string PMDH_IV = CipherSettings.CoderIvDefault;

    private string key = CipherSettings.Read(CipherSettings.DesKeySetting, CipherSettings.DesKeyDefault);

    private string iv = CipherSettings.Read(CipherSettings.DesIvSetting, CipherSettings.DesIvDefault);

    public string Key
    {
        get => key;
        set => key = value;
    }

    public string IV
    {
        get => iv;
        set => iv = value;
    }

    /// <summary>The UTF-8 bytes of the text, enciphered, as Base64.</summary>
    public string Encrypt(string sourceString) =>
        Convert.ToBase64String(DesCbc.Encrypt(Encoding.UTF8.GetBytes(sourceString), key, iv));

    /// <summary>Base64-decodes, deciphers and reads the result as UTF-8.</summary>
    public string Decrypt(string encryptedString) =>
        Encoding.UTF8.GetString(DesCbc.Decrypt(Convert.FromBase64String(encryptedString), key, iv));

    public void EncryptFile(string sourceFile, string destFile)
    {
        var (k, v) = (key, iv);
        DesCbc.TransformFile(sourceFile, destFile, bytes => DesCbc.Encrypt(bytes, k, v));
    }

    public void EncryptFile(string sourceFile) => EncryptFile(sourceFile, sourceFile);

    public void DecryptFile(string sourceFile, string destFile)
    {
        var (k, v) = (key, iv);
        DesCbc.TransformFile(sourceFile, destFile, bytes => DesCbc.Decrypt(bytes, k, v));
    }

    public void DecryptFile(string sourceFile) => DecryptFile(sourceFile, sourceFile);
}
