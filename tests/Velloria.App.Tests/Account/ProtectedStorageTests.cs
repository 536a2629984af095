/*
 * Checks that the sign-in credential reaches the disk only in encrypted form, both through a
 * booted TestEngine and through ProtectedStorage directly. The temporary folder carries the state
 * from step to step: one engine or store writes to it, and another opened on the same path has to
 * read the value back. FilesHolding searches the raw bytes left there. xUnit creates a new
 * instance of the class for each test case, so each case gets its own folder, which Dispose
 * removes.
 */
using System.Text;
using Velloria.App.Account;
using Velloria.App.Tests.Support;

namespace Velloria.App.Tests.Account;

/// <summary>The credential is stored encrypted; no file of the data folder holds it in clear.</summary>
public sealed class ProtectedStorageTests : IDisposable
{
    private const string Credential = "Zq7-credential-Xv9";
    /// <summary>
    /// Only the path is built here; the folder appears once a test writes to it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "velloria-protected-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test may end before the folder exists, as the key file test does on Windows, and
        // Delete would then throw DirectoryNotFoundException.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Every file of the data folder that contains <paramref name="secret"/> as UTF-8 or UTF-16 text.</summary>
    private List<string> FilesHolding(string secret)
    {
        // The same text has different bytes in the two encodings: "Z" is 5A in UTF-8 and 5A 00 in
        // UTF-16, so searching for one form would miss the other.
        var forms = new[] { Encoding.UTF8.GetBytes(secret), Encoding.Unicode.GetBytes(secret) };
        return Directory.EnumerateFiles(_dir, "*", SearchOption.AllDirectories)
            .Where(f => forms.Any(form => File.ReadAllBytes(f).AsSpan().IndexOf(form) >= 0))
            .ToList();
    }

    private void WriteOldSettings(string json)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "settings.json"), json);
    }

    [Fact]
    public void After_saving_the_credential_is_only_in_protected_storage_and_survives_a_restart()
    {
        // The block closes the engine before the folder is read, because the checks below need the
        // finished files and nothing is flushed explicitly here.
        using (var engine = new TestEngine(_dir, debugLog: true))
        {
            engine.Boot();
            AppUser.Instance.phone = "+8613800000000";
            AppUser.Instance.pwd = Credential;
            AppUser.Instance.SaveData();
        }

        Assert.Empty(FilesHolding(Credential)); // settings, protected values, log: none in clear
        var settings = File.ReadAllText(Path.Combine(_dir, "settings.json"));
        Assert.Contains("\"phone\"", settings);
        Assert.DoesNotContain("\"pwd\"", settings);
        // GetUnixFileMode is not supported on Windows, so the check for mode 600 is left out
        // there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(_dir, ProtectedStorage.KeyFileName)));

        using var again = new TestEngine(_dir);
        again.Boot();
        Assert.Equal(Credential, AppUser.Instance.pwd);
        Assert.True(AppUser.Instance.HasUser);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // protected storage already holds a credential: it stays, the plain one is dropped
    public void A_plain_credential_from_earlier_is_moved_into_protected_storage(bool protectedOneExists)
    {
        // Done before the engine starts, so that Boot meets both credentials at once and has to
        // choose.
        if (protectedOneExists)
        {
            var storage = ProtectedStorage.Open(_dir, null);
            storage.SetString(AppUser.pwdStr, "newer-credential");
            storage.Save();
        }
        WriteOldSettings("""{"phone":"+8613800000000","pwd":"Legacy-credential-55"}""");
        var expected = protectedOneExists ? "newer-credential" : "Legacy-credential-55";

        using (var engine = new TestEngine(_dir))
        {
            engine.Boot();
            Assert.Equal(expected, AppUser.Instance.pwd);
            // The plain entry goes in both cases, although its value is taken over only when
            // protected storage held none.
            Assert.False(engine.Context.Settings.HasKey(AppUser.pwdStr));
        }
        Assert.Empty(FilesHolding("Legacy-credential-55"));

        using var again = new TestEngine(_dir);
        again.Boot();
        Assert.Equal(expected, AppUser.Instance.pwd);
    }

    [Fact]
    public void A_value_opens_only_under_its_own_name_and_key_and_a_damaged_store_starts_empty()
    {
        var storage = ProtectedStorage.Open(_dir, null);
        storage.SetString("pwd", Credential);
        storage.Save();
        var storePath = Path.Combine(_dir, ProtectedStorage.StoreFileName);
        // Lifts the encrypted text out of the store's JSON, so it can be put back unchanged under
        // another name or beside another key.
        var sealedValue = System.Text.Json.JsonDocument.Parse(File.ReadAllText(storePath)).RootElement.GetProperty("pwd").GetString()!;

        // Moved under another name.
        File.WriteAllText(storePath, "{\"phone\":\"" + sealedValue + "\"}");
        // The value is tied to the name it was stored under, so the lookup falls back to the given
        // default instead of throwing.
        Assert.Equal("none", ProtectedStorage.Open(_dir, null).GetString("phone", "none"));

        // Read with another key.
        File.WriteAllText(storePath, "{\"pwd\":\"" + sealedValue + "\"}");
        // Shows that the rewritten file is still readable under the right name, so the next
        // failure can only come from the key.
        Assert.Equal(Credential, ProtectedStorage.Open(_dir, null).GetString("pwd"));
        File.WriteAllBytes(Path.Combine(_dir, ProtectedStorage.KeyFileName), new byte[32]);
        Assert.Equal(string.Empty, ProtectedStorage.Open(_dir, null).GetString("pwd"));

        // A damaged file: nothing is read, nothing fails.
        File.WriteAllText(storePath, "{ not json");
        Assert.False(ProtectedStorage.Open(_dir, null).HasKey("pwd"));
    }

    [Fact]
    public void A_key_file_readable_by_others_is_restricted_to_its_owner()
    {
        if (OperatingSystem.IsWindows()) return;
        // The first Open creates the key file, which has to exist before its mode can be changed.
        ProtectedStorage.Open(_dir, null);
        var keyPath = Path.Combine(_dir, ProtectedStorage.KeyFileName);
        // Loosens the mode from 600 to 644; the next Open must tighten a file that already exists,
        // not just create new ones correctly.
        File.SetUnixFileMode(keyPath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        ProtectedStorage.Open(_dir, null);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyPath));
    }
}
