/*
 * Reads, writes and deletes secrets through D-Bus method calls. Each operation takes the shared
 * session from OpenAsync, then runs its calls inside Guard, which drops that session on an
 * exception. CallAsync builds and sends each message: a body delegate writes the arguments and a
 * reader decodes the reply. The gate serialises only the opening, so operations on an open session
 * may overlap.
 */
using System.Security.Cryptography;
using System.Text;
using Tmds.DBus.Protocol;
using Velloria.Engine.Platform;

namespace Velloria.Desktop;

/// <summary>
/// Secrets in the desktop's Secret Service (the keyring) over the session bus. Items live in the
/// default collection and are found by three attributes: the application ("velloria"), the full path
/// of the data folder and the key name, so every data folder has items of its own. The secrets travel
/// with the "plain" session algorithm, which is fine on the local session bus. Nothing here ever
/// shows a prompt: a collection that is locked and cannot be unlocked without one counts as a failure.
/// The connection, the session and the collection are set up once, on first use; after a failure
/// they are set up afresh on the next use.
/// </summary>
public sealed class SecretServiceStore : ISecretStore, IDisposable
{
    public const string ApplicationName = "velloria";
    public const string ApplicationAttribute = "application";
    /// <summary>
    /// The attribute names and values are what a search matches on, so changing one makes items
    /// already stored unreachable.
    /// </summary>
    public const string FolderAttribute = "data-folder";
    public const string KeyAttribute = "key";

    private const string Bus = "org.freedesktop.secrets";
    private const string ServicePath = "/org/freedesktop/secrets";
    private const string ServiceInterface = "org.freedesktop.Secret.Service";
    private const string CollectionInterface = "org.freedesktop.Secret.Collection";
    private const string ItemInterface = "org.freedesktop.Secret.Item";
    /// <summary>
    /// The service answers with the path "/" where there is no object. It is compared with prompt
    /// paths and also with the answer to ReadAlias, where it means that no collection has the
    /// alias.
    /// </summary>
    private const string NoPrompt = "/";

    private readonly string? _busAddress;
    private readonly string _folder;
    private readonly SemaphoreSlim _gate = new(1, 1);
    /// <summary>
    /// Null until an opening has fully succeeded, and again after Drop or Dispose; a non-null value
    /// has a connected bus, a session path and a collection found unlocked or unlocked at opening.
    /// </summary>
    private SecretServiceSession? _session;
    private bool _disposed;

    /// <param name="busAddress">The session bus; null when there is none (every operation then fails saying so).</param>
    /// <param name="dataFolder">The data folder whose items this store reads and writes.</param>
    public SecretServiceStore(string? busAddress, string dataFolder)
    {
        // Empty is folded into null, so OpenAsync has one case to test.
        _busAddress = string.IsNullOrEmpty(busAddress) ? null : busAddress;
        _folder = Path.GetFullPath(dataFolder);
    }

    public string Name => "Secret Service";

    public async Task<string?> ReadAsync(string key, CancellationToken cancellationToken)
    {
        var session = await OpenAsync(cancellationToken).ConfigureAwait(false);
        return await Guard(session, async () =>
        {
            // WaitAsync ends only the waiting when cancelled; it does not take back a message
            // already sent. The cancellation exception passes through Guard like any other, so it
            // drops the session too.
            var items = await SearchAsync(session, key).WaitAsync(cancellationToken).ConfigureAwait(false);
            // A key with no item reads as null and is no failure, so the session stays open.
            if (items.Length == 0) return null;
            var secret = await GetSecretAsync(session, items[0]).WaitAsync(cancellationToken).ConfigureAwait(false);
            try
            {
                return Encoding.UTF8.GetString(secret);
            }
            finally
            {
                // Runs after the return expression has made its string, so the bytes can be wiped
                // without harming the result.
                CryptographicOperations.ZeroMemory(secret);
            }
        }).ConfigureAwait(false);
    }

    public async Task WriteAsync(string key, string value, CancellationToken cancellationToken)
    {
        var session = await OpenAsync(cancellationToken).ConfigureAwait(false);
        await Guard(session, async () =>
        {
            var prompt = await CreateItemAsync(session, key, value).WaitAsync(cancellationToken).ConfigureAwait(false);
            // Any other path means the service has not finished the job and waits for the user.
            // Throwing inside Guard also drops the session.
            if (prompt != NoPrompt) throw new InvalidOperationException("the Secret Service asks for a prompt to store the item");
            // Guard is written for operations that return a string; a write has none, and its
            // caller ignores this null.
            return (string?)null;
        }).ConfigureAwait(false);
    }

    public async Task DeleteAsync(string key, CancellationToken cancellationToken)
    {
        var session = await OpenAsync(cancellationToken).ConfigureAwait(false);
        await Guard(session, async () =>
        {
            // Deletes each match in turn; with no match the loop body never runs and the delete
            // succeeds.
            foreach (var item in await SearchAsync(session, key).WaitAsync(cancellationToken).ConfigureAwait(false))
            {
                var prompt = await CallAsync(session.Connection, item, ItemInterface, "Delete", null, null, ReadObjectPath)
                    .WaitAsync(cancellationToken).ConfigureAwait(false);
                if (prompt != NoPrompt) throw new InvalidOperationException("the Secret Service asks for a prompt to delete the item");
            }
            return (string?)null;
        }).ConfigureAwait(false);
    }

    public void Dispose()
    {
        // Set first, so an OpenAsync that starts afterwards throws instead of opening another
        // connection.
        _disposed = true;
        _session?.Connection.Dispose();
        _session = null;
    }

    /// <summary>Runs one operation on the session; a failure drops the session, so the next operation starts afresh.</summary>
    private async Task<string?> Guard(SecretServiceSession session, Func<Task<string?>> operation)
    {
        try
        {
            return await operation().ConfigureAwait(false);
        }
        catch
        {
            Drop(session);
            throw;
        }
    }

    private void Drop(SecretServiceSession session)
    {
        // Only the caller that finds its own session still in place disposes it. If two operations
        // fail on session A, the first swaps A for null and disposes it; the second then sees
        // null, or a newer session B, and leaves it alone.
        if (Interlocked.CompareExchange(ref _session, null, session) == session) session.Connection.Dispose();
    }

    private async Task<SecretServiceSession> OpenAsync(CancellationToken cancellationToken)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // The usual path once a session is open, taken without waiting for the gate.
        if (_session is { } open) return open;
        await _gate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            // Another caller may have opened the session while this one waited at the gate;
            // without this second look each waiter would open a connection of its own.
            if (_session is { } other) return other;
            if (_busAddress is null) throw new InvalidOperationException("no session bus (DBUS_SESSION_BUS_ADDRESS is not set)");
            // The session path obtained below belongs to this one connection, so the connection
            // must not be re-established on its own; after a loss, the whole set-up has to run
            // again.
            var connection = new DBusConnection(new DBusConnectionOptions(_busAddress) { AutoConnect = false });
            try
            {
                await connection.ConnectAsync().AsTask().WaitAsync(cancellationToken).ConfigureAwait(false);
                // The reply holds the algorithm's output as a variant, then the session path. The
                // variant is read only to move the reader on to the path.
                var session = await CallAsync(connection, ServicePath, ServiceInterface, "OpenSession", "sv",
                    (ref MessageWriter w) => { w.WriteString("plain"); w.WriteVariantString(string.Empty); },
                    static (m, _) => { var r = m.GetBodyReader(); r.ReadVariantValue(); return r.ReadObjectPathAsString(); })
                    .WaitAsync(cancellationToken).ConfigureAwait(false);
                var collection = await CallAsync(connection, ServicePath, ServiceInterface, "ReadAlias", "s",
                    (ref MessageWriter w) => w.WriteString("default"), ReadObjectPath).WaitAsync(cancellationToken).ConfigureAwait(false);
                if (collection == NoPrompt) throw new InvalidOperationException("the Secret Service has no default collection");
                // Done before the session is published, so a collection that cannot be unlocked
                // fails the opening and not a later operation.
                await UnlockAsync(connection, collection).WaitAsync(cancellationToken).ConfigureAwait(false);
                var opened = new SecretServiceSession(connection, session, collection);
                // Published as the last step: a failure earlier leaves the field null and disposes
                // the connection, and the next call starts from the beginning.
                _session = opened;
                return opened;
            }
            catch
            {
                connection.Dispose();
                throw;
            }
        }
        finally
        {
            _gate.Release();
        }
    }

    /// <summary>Unlocks the collection when it is locked and that needs no prompt; fails otherwise.</summary>
    private static async Task UnlockAsync(DBusConnection connection, string collection)
    {
        // Asks through the standard D-Bus properties interface; the value arrives wrapped in a
        // variant.
        var locked = await CallAsync(connection, collection, "org.freedesktop.DBus.Properties", "Get", "ss",
            (ref MessageWriter w) => { w.WriteString(CollectionInterface); w.WriteString("Locked"); },
            static (m, _) => m.GetBodyReader().ReadVariantValue().GetBool()).ConfigureAwait(false);
        if (!locked) return;
        // The reply lists the objects unlocked at once, then gives a prompt path. The list is read
        // only to reach the path, which alone decides the outcome.
        var prompt = await CallAsync(connection, ServicePath, ServiceInterface, "Unlock", "ao",
            (ref MessageWriter w) => w.WriteArray(new[] { new ObjectPath(collection) }),
            static (m, _) => { var r = m.GetBodyReader(); r.ReadArrayOfObjectPath(); return r.ReadObjectPathAsString(); }).ConfigureAwait(false);
        if (prompt != NoPrompt) throw new InvalidOperationException("the default collection is locked and unlocking it needs a prompt");
    }

    /// <summary>
    /// Gives the paths of the items in the default collection whose attributes match; an empty
    /// array means none.
    /// </summary>
    private Task<ObjectPath[]> SearchAsync(SecretServiceSession session, string key) =>
        CallAsync(session.Connection, session.Collection, CollectionInterface, "SearchItems", "a{ss}",
            (ref MessageWriter w) => WriteAttributes(ref w, key), static (m, _) => m.GetBodyReader().ReadArrayOfObjectPath());

    private static Task<byte[]> GetSecretAsync(SecretServiceSession session, ObjectPath item) =>
        CallAsync(session.Connection, item, ItemInterface, "GetSecret", "o",
            (ref MessageWriter w) => w.WriteObjectPath(session.Path),
            static (m, _) =>
            {
                var r = m.GetBodyReader();
                // The reply is one structure of session path, parameters, secret and content type.
                // The reader only moves forward, so the fields must be read in this order even
                // though just the secret is kept.
                r.AlignStruct();
                r.ReadObjectPath();
                r.ReadArrayOfByte(); // parameters: none with the plain algorithm
                var value = r.ReadArrayOfByte();
                r.ReadString();
                return value;
            });

    /// <summary>Makes the item, replacing one with the same attributes; returns the prompt path ("/" for none).</summary>
    private Task<string> CreateItemAsync(SecretServiceSession session, string key, string value)
    {
        var secret = Encoding.UTF8.GetBytes(value);
        // The signature names three arguments: the properties, the secret structure and the
        // replace flag. The body must write them in exactly this order and with these types.
        return CallAsync(session.Connection, session.Collection, CollectionInterface, "CreateItem", "a{sv}(oayays)b",
            (ref MessageWriter w) =>
            {
                var properties = w.WriteDictionaryStart();
                w.WriteDictionaryEntryStart();
                w.WriteString(ItemInterface + ".Label");
                // The label is only for people looking through their keyring; searches use the
                // attributes below.
                w.WriteVariantString("Velloria " + key + " (" + _folder + ")");
                w.WriteDictionaryEntryStart();
                w.WriteString(ItemInterface + ".Attributes");
                w.WriteVariant(new Dict<string, string>(Attributes(key)).AsVariantValue());
                w.WriteDictionaryEnd(properties);
                // Mirrors the structure that GetSecretAsync reads: session path, parameters (empty
                // here), secret bytes, content type.
                w.WriteStructureStart();
                w.WriteObjectPath(session.Path);
                w.WriteArray(Array.Empty<byte>());
                w.WriteArray(secret);
                w.WriteString("text/plain; charset=utf8");
                w.WriteBool(true); // replace the item with the same attributes
                // The secret is already in the message at this point. Wiping it before WriteArray
                // would store zeros, and the body can run only once for the same reason.
                CryptographicOperations.ZeroMemory(secret);
            },
            static (m, _) => { var r = m.GetBodyReader(); r.ReadObjectPath(); return r.ReadObjectPathAsString(); });
    }

    /// <summary>
    /// Shared by searching and creating, so both use the same three pairs, for example application
    /// "velloria", data-folder "/work/data" and key "token". Replacing on write also depends on
    /// these being identical.
    /// </summary>
    private Dictionary<string, string> Attributes(string key) => new(StringComparer.Ordinal)
    {
        [ApplicationAttribute] = ApplicationName,
        [FolderAttribute] = _folder,
        [KeyAttribute] = key,
    };

    private void WriteAttributes(ref MessageWriter w, string key)
    {
        var start = w.WriteDictionaryStart();
        foreach (var (name, value) in Attributes(key))
        {
            w.WriteDictionaryEntryStart();
            w.WriteString(name);
            w.WriteString(value);
        }
        // Must be given the start value from above, since the dictionary's length can be filled in
        // only once its entries are written.
        w.WriteDictionaryEnd(start);
    }

    /// <summary>
    /// Reads the first value of a reply, so it suits calls such as ReadAlias and Delete that return
    /// just one path.
    /// </summary>
    private static string ReadObjectPath(Message message, object? _) => message.GetBodyReader().ReadObjectPathAsString();

    /// <summary>
    /// The signature must describe exactly what the body writes; both are null for a call without
    /// arguments. The body runs before this method returns, while sending and decoding complete
    /// through the task.
    /// </summary>
    private static Task<T> CallAsync<T>(DBusConnection connection, string path, string @interface, string member, string? signature,
        SecretServiceBody? body, MessageValueReader<T> reader)
    {
        MessageBuffer buffer;
        var writer = connection.GetMessageWriter();
        try
        {
            writer.WriteMethodCallHeader(Bus, path, @interface, member, signature, MessageFlags.None);
            body?.Invoke(ref writer);
            buffer = writer.CreateMessage();
        }
        finally
        {
            // Released even when the body throws; by then a finished message is held separately in
            // the buffer.
            writer.Dispose();
        }
        return connection.CallMethodAsync(buffer, reader, null);
    }
}
