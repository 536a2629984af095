/*
 * Plays the desktop's notification daemon on a D-Bus bus, so a test can read what an app announces
 * and answer with a click. StartAsync is the way to get an instance: it connects, adds the
 * handler, then claims the service name. HandleMethodAsync answers each incoming Notify and puts
 * it in a channel, from which NextNotifyAsync takes it. The id read there is the one to pass to
 * Click.
 */
using System.Threading.Channels;
using Tmds.DBus.Protocol;

namespace Velloria.App.Tests.Support;

/// <summary>
/// A small org.freedesktop.Notifications on a test's bus: it owns the service's name, answers Notify with a
/// new id and hands each call to the test (<see cref="NextNotifyAsync"/>), and emits ActionInvoked for an
/// id when the test clicks it (<see cref="Click"/>), as a desktop's notification daemon does.
/// </summary>
public sealed class FakeNotificationService : IPathMethodHandler, IAsyncDisposable
{
    private readonly DBusConnection _connection;
    /// <summary>
    /// Unbounded, so the handler never has to wait for the test: calls that come early stay here in
    /// order until they are read.
    /// </summary>
    private readonly Channel<(uint Id, string AppName, string Summary, string Body, string[] Actions)> _calls = Channel.CreateUnbounded<(uint, string, string, string, string[])>();
    /// <summary>
    /// Raised before use, so the first id is 1; the protocol does not allow 0 as an id.
    /// </summary>
    private uint _lastId;

    private FakeNotificationService(DBusConnection connection) => _connection = connection;

    public string Path => "/org/freedesktop/Notifications";

    public bool HandlesChildPaths => false;

    public static async Task<FakeNotificationService> StartAsync(string busAddress)
    {
        var connection = new DBusConnection(busAddress);
        await connection.ConnectAsync();
        var service = new FakeNotificationService(connection);
        // Added before the name is requested, so a client that calls as soon as the name appears
        // already finds a handler.
        connection.AddMethodHandler(service);
        var writer = connection.GetMessageWriter();
        MessageBuffer request;
        try
        {
            writer.WriteMethodCallHeader("org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus", "RequestName", "su", MessageFlags.None);
            writer.WriteString("org.freedesktop.Notifications");
            writer.WriteUInt32(4); // do not queue
            request = writer.CreateMessage();
        }
        finally
        {
            writer.Dispose();
        }
        var reply = await connection.CallMethodAsync(request, static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null);
        // 1 means this connection now owns the name. If another holds it, the bus answers 3, since
        // queueing was declined.
        if (reply != 1) throw new InvalidOperationException("The fake service did not get the name org.freedesktop.Notifications: " + reply);
        return service;
    }

    /// <summary>The next Notify call the service received.</summary>
    public async Task<(uint Id, string AppName, string Summary, string Body, string[] Actions)> NextNotifyAsync(TimeSpan timeout) =>
        await _calls.Reader.ReadAsync().AsTask().WaitAsync(timeout);

    /// <summary>Emits ActionInvoked(id, action), as the daemon does when the person clicks the notification.</summary>
    public void Click(uint id, string action = "default")
    {
        var writer = _connection.GetMessageWriter();
        try
        {
            // A null destination sends the signal to whoever listens; "us" must match the two
            // values written next, the id and the action key.
            writer.WriteSignalHeader(null, Path, "org.freedesktop.Notifications", "ActionInvoked", "us");
            writer.WriteUInt32(id);
            writer.WriteString(action);
            _connection.TrySendMessage(writer.CreateMessage());
        }
        finally
        {
            writer.Dispose();
        }
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        // Other calls of the interface, such as GetCapabilities, also get the unknown method
        // error.
        if (request.InterfaceAsString != "org.freedesktop.Notifications" || request.MemberAsString != "Notify")
        {
            context.ReplyUnknownMethodError();
            return ValueTask.CompletedTask;
        }
        var reader = request.GetBodyReader();
        // The fields must be read in the order of Notify's signature; the discarded reads move the
        // reader past values the test does not need.
        var appName = reader.ReadString();
        reader.ReadUInt32();
        reader.ReadString();
        var summary = reader.ReadString();
        var body = reader.ReadString();
        var actions = reader.ReadArrayOfString();
        reader.ReadDictionaryOfStringToVariantValue();
        reader.ReadInt32();
        // The replaces-id argument was skipped above, so an update of an earlier notification gets
        // a new id too.
        var id = Interlocked.Increment(ref _lastId);
        using (var writer = context.CreateReplyWriter("u"))
        {
            writer.WriteUInt32(id);
            context.Reply(writer.CreateMessage());
        }
        // Queued only after the reply was handed to the connection, so a Click made on reading
        // this call follows the reply that tells the app its id.
        _calls.Writer.TryWrite((id, appName, summary, body, actions));
        return ValueTask.CompletedTask;
    }

    public ValueTask DisposeAsync()
    {
        _connection.Dispose();
        return ValueTask.CompletedTask;
    }
}
