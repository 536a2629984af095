/*
 * Stores, reads and deletes secrets by synchronous calls into the Security framework, handing back
 * tasks that are already completed. Each operation turns its key into account bytes with Account,
 * then looks the item up by service and account. The status NotFound is an ordinary answer there,
 * while another non-zero status becomes an exception through Check, thrown from the call itself
 * and not through the task. An item reference that a lookup hands out belongs to the caller, which
 * releases it in a finally block.
 */
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;
using Velloria.Engine.Platform;

namespace Velloria.Desktop;

/// <summary>
/// Secrets in the user's macOS keychain, as generic passwords of the service "velloria" whose account
/// names the key and the full path of the data folder, so every data folder has items of its own.
/// Uses the Security framework directly, so a secret never appears on a command line.
/// </summary>
[SupportedOSPlatform("macos")]
public sealed class MacKeychainStore : ISecretStore
{
    private const string Security = "/System/Library/Frameworks/Security.framework/Security";
    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";
    private const int NotFound = -25300; // errSecItemNotFound

    /// <summary>
    /// Kept as bytes because the native calls take a pointer and an explicit length, not a
    /// terminated string.
    /// </summary>
    private static readonly byte[] Service = Encoding.UTF8.GetBytes("velloria");

    private readonly string _folder;

    /// <summary>
    /// The full path is part of the account name, so a relative folder finds the same items as its
    /// absolute form: "data" started in /work becomes "/work/data".
    /// </summary>
    public MacKeychainStore(string dataFolder) => _folder = Path.GetFullPath(dataFolder);

    public string Name => "macOS keychain";

    public Task<string?> ReadAsync(string key, CancellationToken cancellationToken)
    {
        var account = Account(key);
        var status = SecKeychainFindGenericPassword(IntPtr.Zero, (uint)Service.Length, Service, (uint)account.Length, account, out var length, out var data, out var item);
        // Tested before Check, which would turn a missing item into an exception; nothing has been
        // handed out yet that needs freeing.
        if (status == NotFound) return Task.FromResult<string?>(null);
        Check(status, "read");
        try
        {
            var bytes = new byte[length];
            Marshal.Copy(data, bytes, 0, (int)length);
            var value = Encoding.UTF8.GetString(bytes);
            // Wipes the managed bytes once the string has been made from them.
            Array.Clear(bytes);
            return Task.FromResult<string?>(value);
        }
        finally
        {
            // The framework allocated this buffer, so its own function must free it; the item
            // reference is a Core Foundation object and goes to CFRelease, which must not be given
            // null.
            SecKeychainItemFreeContent(IntPtr.Zero, data);
            if (item != IntPtr.Zero) CFRelease(item);
        }
    }

    public Task WriteAsync(string key, string value, CancellationToken cancellationToken)
    {
        var account = Account(key);
        var secret = Encoding.UTF8.GetBytes(value);
        try
        {
            // Passing zero for the data asks for the item reference alone, so no secret buffer
            // comes back to be freed.
            var status = SecKeychainFindGenericPassword(IntPtr.Zero, (uint)Service.Length, Service, (uint)account.Length, account, out _, IntPtr.Zero, out var item);
            if (status == NotFound)
            {
                Check(SecKeychainAddGenericPassword(IntPtr.Zero, (uint)Service.Length, Service, (uint)account.Length, account, (uint)secret.Length, secret, IntPtr.Zero), "add");
                return Task.CompletedTask;
            }
            Check(status, "find");
            try
            {
                // Zero for the attributes leaves service and account as they are and replaces only
                // the secret. Adding a second item with the same pair would be refused as a
                // duplicate.
                Check(SecKeychainItemModifyAttributesAndData(item, IntPtr.Zero, (uint)secret.Length, secret), "replace");
            }
            finally
            {
                CFRelease(item);
            }
        }
        finally
        {
            // Runs on the early return and on exceptions too, so the encoded secret is wiped
            // whichever way the method ends.
            Array.Clear(secret);
        }
        return Task.CompletedTask;
    }

    public Task DeleteAsync(string key, CancellationToken cancellationToken)
    {
        var account = Account(key);
        var status = SecKeychainFindGenericPassword(IntPtr.Zero, (uint)Service.Length, Service, (uint)account.Length, account, out _, IntPtr.Zero, out var item);
        // Deleting a key that has no item counts as success.
        if (status == NotFound) return Task.CompletedTask;
        Check(status, "find");
        try
        {
            Check(SecKeychainItemDelete(item), "delete");
        }
        finally
        {
            CFRelease(item);
        }
        return Task.CompletedTask;
    }

    /// <summary>
    /// Key "token" with folder "/work/data" gives "token@/work/data". Items are found by this exact
    /// text, so changing its form makes stored items unreachable.
    /// </summary>
    private byte[] Account(string key) => Encoding.UTF8.GetBytes(key + "@" + _folder);

    /// <summary>
    /// Callers handle NotFound first where it is expected. With "add" and status -1 the message
    /// reads "the keychain refused to add the item (status -1)".
    /// </summary>
    private static void Check(int status, string what)
    {
        if (status != 0) throw new InvalidOperationException("the keychain refused to " + what + " the item (status " + status + ")");
    }

    [DllImport(Security)]
    private static extern int SecKeychainFindGenericPassword(IntPtr keychain, uint serviceLength, byte[] service, uint accountLength, byte[] account,
        out uint passwordLength, out IntPtr passwordData, out IntPtr item);

    /// <summary>
    /// Differs from the overload above only in taking the data pointer by value: an out parameter
    /// passes a real address, so it could not express "no data wanted".
    /// </summary>
    [DllImport(Security)]
    private static extern int SecKeychainFindGenericPassword(IntPtr keychain, uint serviceLength, byte[] service, uint accountLength, byte[] account,
        out uint passwordLength, IntPtr passwordData, out IntPtr item);

    [DllImport(Security)]
    private static extern int SecKeychainAddGenericPassword(IntPtr keychain, uint serviceLength, byte[] service, uint accountLength, byte[] account,
        uint passwordLength, byte[] password, IntPtr item);

    [DllImport(Security)]
    private static extern int SecKeychainItemModifyAttributesAndData(IntPtr item, IntPtr attributes, uint length, byte[] data);

    [DllImport(Security)]
    private static extern int SecKeychainItemDelete(IntPtr item);

    [DllImport(Security)]
    private static extern int SecKeychainItemFreeContent(IntPtr attributes, IntPtr data);

    [DllImport(CoreFoundation)]
    private static extern void CFRelease(IntPtr item);
}
