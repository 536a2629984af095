using System;
using System.IO;
using System.Text;
using Velloria.App.Account;
using Velloria.Engine.Hosting;
using Velloria.Engine.Platform;

namespace Velloria.App.Util;

/// <summary>
/// The local account file: three lines "phone=…", "pwd=…" and "serverUrl=…". The credential in it is
/// protected like the stored one (<see cref="ProtectedStorage.Protect"/>: "enc1:" and hex digits, which
/// hold no "=" and so survive the line format); a plain value in a file from earlier is still read.
/// These are plain file operations that finish before they return: use them at start-up or sign-in,
/// never in per-frame work.
/// </summary>
public static partial class GameTool
{
    /// <summary>The purpose the credential of the local account file is bound to.</summary>
    private const string LocalAccountPwdPurpose = "account-file:pwd";

    /// <summary>Creates or overwrites <paramref name="localFilePath"/> (in the persistent data folder) with the account's three lines.</summary>
    public static void CreateLocalAccount(UserAccount account, string localFilePath)
    {
        ArgumentNullException.ThrowIfNull(account);
        var text = "phone=" + account.phone + "\n" + "pwd=" + ProtectPwd(account.pwd) + "\n" + "serverUrl=" + account.serverUrl;
        AtomicFileWriter.WriteNow(InDataFolder(localFilePath), Encoding.UTF8.GetBytes(text));
    }

    /// <summary>
    /// Reads the account from <paramref name="localFile"/> (in the persistent data folder); an absent file
    /// gives the empty record. A line containing "pwd" is the credential, else one containing "phone" the
    /// phone number, else one containing "serverUrl" the address; the value is the text between the first
    /// "=" and the next one (or the line's end), trimmed. Lines without "=" are skipped; a later line wins.
    /// </summary>
    public static UserAccount GetUserLocalInfo(string localFile)
    {
        var account = new UserAccount();
        var path = InDataFolder(localFile);
        if (!File.Exists(path)) return account;
        foreach (var line in File.ReadAllLines(path, Encoding.UTF8))
        {
            var eq = line.IndexOf('=');
            if (eq < 0) continue;
            var next = line.IndexOf('=', eq + 1);
            var value = (next < 0 ? line[(eq + 1)..] : line[(eq + 1)..next]).Trim();
            if (line.Contains(AppUser.pwdStr, StringComparison.Ordinal)) account.pwd = UnprotectPwd(value);
            else if (line.Contains(AppUser.phoneStr, StringComparison.Ordinal)) account.phone = value;
            else if (line.Contains("serverUrl", StringComparison.Ordinal)) account.serverUrl = value;
        }
        return account;
    }

    /// <summary>
    /// In the file at the full path <paramref name="localFile"/>, if it exists, replaces every line that
    /// contains <paramref name="key"/> by key=value (the credential protected when the key is "pwd"), ends
    /// every line with a line break and adds one more at the end.
    /// </summary>
    public static void UpdataAccountData(string key, string value, string localFile)
    {
        if (!File.Exists(localFile)) return;
        var stored = key == AppUser.pwdStr ? ProtectPwd(value) : value;
        var text = new StringBuilder();
        foreach (var line in File.ReadAllLines(localFile, Encoding.UTF8))
        {
            text.Append(line.Contains(key, StringComparison.Ordinal) ? key + "=" + stored : line).Append('\n');
        }
        text.Append('\n');
        AtomicFileWriter.WriteNow(localFile, Encoding.UTF8.GetBytes(text.ToString()));
    }

    private static string InDataFolder(string relative) => EngineContext.Running.Folders.PersistentDataPath + "/" + relative;

    private static string ProtectPwd(string pwd) =>
        string.IsNullOrEmpty(pwd) ? string.Empty : ProtectedStorage.ForRunningEngine().Protect(pwd, LocalAccountPwdPurpose);

    private static string UnprotectPwd(string value)
    {
        if (!value.StartsWith(ProtectedStorage.ValuePrefix, StringComparison.Ordinal)) return value; // written in clear by an earlier version
        var plain = ProtectedStorage.ForRunningEngine().Unprotect(value, LocalAccountPwdPurpose);
        if (plain is null) EngineContext.Running.Log.Warning("The credential of the local account file could not be decrypted; it is ignored");
        return plain ?? string.Empty;
    }
}
