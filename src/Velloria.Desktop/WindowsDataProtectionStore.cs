using System.Runtime.Versioning;
using System.Security.Cryptography;
using System.Text;
using Velloria.Engine.Platform;

namespace Velloria.Desktop;

/// <summary>
/// Secrets sealed with the Windows user's data protection (DPAPI, current user): each value is a file
/// "KEY.dpapi" in the data folder that only this Windows user can open, with the key name and the
/// folder as the extra entropy, so a file copied to another key or folder does not open.
/// </summary>
[SupportedOSPlatform("windows")]
public sealed class WindowsDataProtectionStore : ISecretStore
{
    private readonly string _folder;

    public WindowsDataProtectionStore(string dataFolder) => _folder = Path.GetFullPath(dataFolder);

    public string Name => "Windows data protection";

    public async Task<string?> ReadAsync(string key, CancellationToken cancellationToken)
    {
        var path = FileOf(key);
        if (!File.Exists(path)) return null;
        var sealedBytes = await File.ReadAllBytesAsync(path, cancellationToken).ConfigureAwait(false);
        var plain = ProtectedData.Unprotect(sealedBytes, Entropy(key), DataProtectionScope.CurrentUser);
        try
        {
            return Encoding.UTF8.GetString(plain);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(plain);
        }
    }

    public Task WriteAsync(string key, string value, CancellationToken cancellationToken)
    {
        var plain = Encoding.UTF8.GetBytes(value);
        try
        {
            AtomicFileWriter.WriteNow(FileOf(key), ProtectedData.Protect(plain, Entropy(key), DataProtectionScope.CurrentUser));
        }
        finally
        {
            CryptographicOperations.ZeroMemory(plain);
        }
        return Task.CompletedTask;
    }

    public Task DeleteAsync(string key, CancellationToken cancellationToken)
    {
        File.Delete(FileOf(key));
        return Task.CompletedTask;
    }

    private string FileOf(string key)
    {
        if (key.Length == 0 || !key.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            throw new ArgumentException("A key name is letters, digits, '-' and '_'.", nameof(key));
        return Path.Combine(_folder, key + ".dpapi");
    }

    private byte[] Entropy(string key) => Encoding.UTF8.GetBytes("velloria\n" + _folder + "\n" + key);
}
