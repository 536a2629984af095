using System;
using System.Collections.Generic;
using System.IO;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Velloria.App.Core;
using Velloria.Engine.Hosting;
using Velloria.Engine.Platform;

namespace Velloria.App.Account;

/// <summary>
/// Protected key-value storage for credentials. Values are encrypted at rest with AES-GCM under a
/// random 256-bit key that is kept in its own file, readable by the user only (mode 0600), in the
/// persistent data folder; the values live in a second file there. Each value is bound to its
/// purpose (its key name), so an encrypted value cannot be moved to another key.
/// Both files are read once, when the storage is first used (at start-up); the key file is made then
/// too if it is missing. Saving goes through the engine's background file writer. Values are never logged.
/// The values may be set and saved from the secret writer's thread (a credential that the system's
/// secret store did not take comes here), so the map is used under a lock.
/// </summary>
public sealed class ProtectedStorage
{
    public const string KeyFileName = "protected.key";
    public const string StoreFileName = "protected.json";

    /// <summary>Marks a protected value in a text file (see <see cref="Protect"/>).</summary>
    public const string ValuePrefix = "enc1:";

    private const byte FormatVersion = 1;
    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;

    private readonly byte[] _key;
    private readonly Dictionary<string, string> _sealed = new(StringComparer.Ordinal);
    private readonly AtomicFileWriter? _writer;

    private ProtectedStorage(string folderPath, byte[] key, AtomicFileWriter? writer)
    {
        FolderPath = folderPath;
        _key = key;
        _writer = writer;
    }

    public string FolderPath { get; }

    public string StorePath => Path.Combine(FolderPath, StoreFileName);

    /// <summary>The storage of the running engine's data folder, opened on first use in the session.</summary>
    public static ProtectedStorage ForRunningEngine()
    {
        var session = AppSession.Current;
        var engine = session.Engine;
        var current = session.SealedStorage;
        if (current is null || current.FolderPath != engine.Folders.PersistentDataPath)
            session.SealedStorage = current = Open(engine.Folders.PersistentDataPath, engine.Writer);
        return current;
    }

    /// <summary>Opens the storage in <paramref name="folderPath"/>, making its key if there is none. Saves go through <paramref name="writer"/> (or are written at once without one).</summary>
    public static ProtectedStorage Open(string folderPath, AtomicFileWriter? writer)
    {
        Directory.CreateDirectory(folderPath);
        var storage = new ProtectedStorage(folderPath, LoadOrCreateKey(Path.Combine(folderPath, KeyFileName)), writer);
        storage.Load();
        return storage;
    }

    public bool HasKey(string key)
    {
        lock (_sealed) return _sealed.ContainsKey(key);
    }

    /// <summary>The value under <paramref name="key"/>; <paramref name="defaultValue"/> when there is none or it cannot be decrypted.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        string? value;
        lock (_sealed)
        {
            if (!_sealed.TryGetValue(key, out value)) return defaultValue;
        }
        var plain = Unseal(value, key);
        if (plain is null)
        {
            EngineContext.Current?.Log.Warning("The protected value \"" + key + "\" could not be decrypted; it is ignored");
            return defaultValue;
        }
        return plain;
    }

    public void SetString(string key, string value)
    {
        var sealedValue = Seal(value ?? string.Empty, key);
        lock (_sealed) _sealed[key] = sealedValue;
    }

    public void DeleteKey(string key)
    {
        lock (_sealed) _sealed.Remove(key);
    }

    /// <summary>Writes the (encrypted) values: through the background writer, or at once without one.</summary>
    public void Save()
    {
        byte[] bytes;
        lock (_sealed) bytes = JsonSerializer.SerializeToUtf8Bytes(_sealed);
        if (_writer is not null) _writer.Enqueue(StorePath, bytes);
        else AtomicFileWriter.WriteNow(StorePath, bytes);
    }

    /// <summary>
    /// Encrypts a value for a text file: <see cref="ValuePrefix"/> followed by lowercase hex digits,
    /// so the result holds no "=" and none of the local account file's key names.
    /// </summary>
    public string Protect(string plain, string purpose) => ValuePrefix + Seal(plain ?? string.Empty, purpose);

    /// <summary>The value that <see cref="Protect"/> made with the same purpose; null when it is not one or does not decrypt.</summary>
    public string? Unprotect(string protectedValue, string purpose) =>
        protectedValue.StartsWith(ValuePrefix, StringComparison.Ordinal) ? Unseal(protectedValue[ValuePrefix.Length..], purpose) : null;

    private string Seal(string plain, string purpose)
    {
        var data = Encoding.UTF8.GetBytes(plain);
        var blob = new byte[1 + NonceSize + TagSize + data.Length];
        blob[0] = FormatVersion;
        var nonce = blob.AsSpan(1, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using (var aes = new AesGcm(_key, TagSize))
            aes.Encrypt(nonce, data, blob.AsSpan(1 + NonceSize + TagSize), blob.AsSpan(1 + NonceSize, TagSize), Encoding.UTF8.GetBytes(purpose));
        CryptographicOperations.ZeroMemory(data);
        return Convert.ToHexStringLower(blob);
    }

    private string? Unseal(string hex, string purpose)
    {
        byte[] blob;
        try
        {
            blob = Convert.FromHexString(hex);
        }
        catch (FormatException)
        {
            return null;
        }
        if (blob.Length < 1 + NonceSize + TagSize || blob[0] != FormatVersion) return null;
        var data = new byte[blob.Length - 1 - NonceSize - TagSize];
        try
        {
            using var aes = new AesGcm(_key, TagSize);
            aes.Decrypt(blob.AsSpan(1, NonceSize), blob.AsSpan(1 + NonceSize + TagSize), blob.AsSpan(1 + NonceSize, TagSize), data, Encoding.UTF8.GetBytes(purpose));
        }
        catch (CryptographicException)
        {
            return null;
        }
        return Encoding.UTF8.GetString(data);
    }

    private void Load()
    {
        if (!File.Exists(StorePath)) return;
        try
        {
            var map = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(StorePath));
            if (map is null) return;
            foreach (var (k, v) in map) _sealed[k] = v;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            EngineContext.Current?.Log.Warning("The protected values could not be read (" + e.GetType().Name + "); starting without them");
        }
    }

    private static byte[] LoadOrCreateKey(string path)
    {
        for (var attempt = 0; attempt < 3; attempt++)
        {
            if (File.Exists(path))
            {
                RestrictToOwner(path);
                var existing = File.ReadAllBytes(path);
                if (existing.Length == KeySize) return existing;
                // A damaged key opens nothing; what it protected is lost either way.
                EngineContext.Current?.Log.Warning("The protection key was damaged; a new one is made");
                File.Delete(path);
            }
            var key = RandomNumberGenerator.GetBytes(KeySize);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            try
            {
                using var stream = new FileStream(path, options);
                stream.Write(key);
                stream.Flush(flushToDisk: true);
                return key;
            }
            catch (IOException) when (File.Exists(path))
            {
                // Made by someone else in the meantime: read theirs.
            }
        }
        throw new IOException("The protection key could not be made in " + Path.GetDirectoryName(path));
    }

    private static void RestrictToOwner(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if ((File.GetUnixFileMode(path) & ~ownerOnly) != 0) File.SetUnixFileMode(path, ownerOnly);
    }
}
