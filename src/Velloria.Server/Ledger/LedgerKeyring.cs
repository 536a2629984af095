using Velloria.Ledger;
using Velloria.Server.Security;

namespace Velloria.Server.Ledger;

/// <summary>
/// The ledger's signing key, from the setting (<see cref="ServerOptions.LedgerKey"/>) or its file
/// (<see cref="ServerOptions.LedgerKeyFile"/>, by default ledger.key in the data folder). The server
/// makes the file at its first start, readable by its owner only, when it does not exist; operator
/// commands only read it, and may have no key. The private key is never written anywhere else.
/// </summary>
internal sealed class LedgerKeyring
{
    public const string DefaultFileName = "ledger.key";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private LedgerKeyring(LedgerSigningKey? key, string? file, bool made)
    {
        Key = key;
        File = file;
        Made = made;
    }

    /// <summary>The key; null when an operator command found none.</summary>
    public LedgerSigningKey? Key { get; }

    /// <summary>The file the key came from or went to; null when it came from the setting.</summary>
    public string? File { get; }

    /// <summary>Whether the key was made now, at this start.</summary>
    public bool Made { get; }

    /// <summary>Why a key text is no ledger key; null when it is one.</summary>
    public static string? Problem(string text) =>
        LedgerSigningKey.Parse(text) is null
            ? "The ledger key must be 32 bytes in base64; make one with: head -c 32 /dev/urandom | base64"
            : null;

    /// <param name="make">Whether a missing key file is made (the server) or left missing (operator commands).</param>
    public static LedgerKeyring Load(ServerOptions options, string dataDirectory, bool make)
    {
        if (!string.IsNullOrEmpty(options.LedgerKey))
            return new LedgerKeyring(LedgerSigningKey.Parse(options.LedgerKey) ?? throw new ArgumentException(Problem(options.LedgerKey), nameof(options)), null, false);
        var file = Path.GetFullPath(options.LedgerKeyFile ?? Path.Combine(dataDirectory, DefaultFileName));
        if (Read(file) is { } kept)
            return new LedgerKeyring(kept, file, false);
        if (!make)
            return new LedgerKeyring(null, null, false);
        var key = LedgerSigningKey.Generate();
        return Write(file, key) ? new LedgerKeyring(key, file, true) : new LedgerKeyring(Read(file), file, false);
    }

    /// <summary>Whether users other than the owner may read the key file.</summary>
    public bool OthersMayRead => File is { } file && CodeKeyRules.OthersMayRead(file);

    private static LedgerSigningKey? Read(string file)
    {
        if (!System.IO.File.Exists(file))
            return null;
        var text = System.IO.File.ReadAllText(file);
        return LedgerSigningKey.Parse(text) ?? throw new InvalidOperationException($"The ledger key file {file} holds no key: {Problem(text)}");
    }

    // The key is written to a file of its own first and then moved into place, so a second instance
    // starting at the same moment either wins or reads the first one's whole key (false: it lost).
    private static bool Write(string file, LedgerSigningKey key)
    {
        var folder = Path.GetDirectoryName(file)!;
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(folder);
        else
            Directory.CreateDirectory(folder, OwnerOnly | UnixFileMode.UserExecute);
        var draft = file + "." + Guid.NewGuid().ToString("N") + ".new";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = OwnerOnly;
        try
        {
            using (var writer = new StreamWriter(draft, System.Text.Encoding.ASCII, options))
                writer.WriteLine(key.Export());
            System.IO.File.Move(draft, file, overwrite: false);
            return true;
        }
        catch (IOException) when (System.IO.File.Exists(file))
        {
            return false;
        }
        finally
        {
            System.IO.File.Delete(draft);
        }
    }
}
