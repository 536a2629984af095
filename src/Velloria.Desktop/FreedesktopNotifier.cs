using System.Collections.Concurrent;
using Tmds.DBus.Protocol;
using Velloria.Engine.Platform;

namespace Velloria.Desktop;

/// <summary>
/// Notifications through the freedesktop notification service (org.freedesktop.Notifications) on the
/// session bus. Each notice is sent with a default action, so a click on it is reported by the service's
/// ActionInvoked signal; the notifier listens to that signal only from the service's owner on the bus (the
/// bus delivers no one else's), and only for notifications it sent itself, and then raises
/// <see cref="Activated"/> with the notice's key, on the bus's thread. The connection is made at the
/// first notice; when the bus or the service is not there, <see cref="ShowAsync"/> answers false (the app
/// then shows its own banner) and the next notice tries again.
/// </summary>
public sealed class FreedesktopNotifier : IDesktopNotifier
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ServicePath = "/org/freedesktop/Notifications";
    public const string ServiceInterface = "org.freedesktop.Notifications";
    public const string DefaultAction = "default";

    private const string AppName = "Velloria";

    // Kept for a day's notices at most: a notice the service never reports closed does not stay for ever.
    private const int MaxRemembered = 64;

    private readonly string? _busAddress;
    private readonly SemaphoreSlim _gate = new(1, 1);
    private readonly ConcurrentDictionary<uint, string> _shown = new();
    private readonly ConcurrentQueue<uint> _order = new();
    private DBusConnection? _connection;
    private bool _disposed;

    /// <param name="busAddress">The session bus; null when there is none (every notice is then refused).</param>
    public FreedesktopNotifier(string? busAddress) => _busAddress = string.IsNullOrEmpty(busAddress) ? null : busAddress;

    public string Name => "freedesktop notifications";

    public event Action<string>? Activated;

    public async Task<bool> ShowAsync(DesktopNotice notice, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(notice);
        var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        if (connection is null) return false;
        try
        {
            var id = await NotifyAsync(connection, notice).WaitAsync(cancellationToken).ConfigureAwait(false);
            Remember(id, notice.Key);
            return true;
        }
        catch (Exception e) when (e is DBusExceptionBase or ObjectDisposedException or InvalidOperationException or IOException)
        {
            await ForgetAsync(connection).ConfigureAwait(false);
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _gate.WaitAsync().ConfigureAwait(false);
        try
        {
            _disposed = true;
            _connection?.Dispose();
            _connection = null;
        }
        finally
        {
            _gate.Release();
        }
    }

    private async Task<DBusConnection?> OpenAsync(CancellationToken cancellationToken)
    {
        if (_busAddress is null) return null;
        await _gate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            if (_disposed) return null;
            if (_connection is not null) return _connection;
            var connection = new DBusConnection(_busAddress);
            try
            {
                await connection.ConnectAsync().AsTask().WaitAsync(cancellationToken).ConfigureAwait(false);
                // Listening first, so a click on the first notice is not missed.
                await connection.AddMatchAsync(
                    new MatchRule { Type = MessageType.Signal, Sender = ServiceName, Path = ServicePath, Interface = ServiceInterface, Member = "ActionInvoked" },
                    static (Message message, object? _) => { var reader = message.GetBodyReader(); return (Id: reader.ReadUInt32(), Action: reader.ReadString()); },
                    signal => { if (signal.HasValue) OnAction(signal.Value.Id, signal.Value.Action); },
                    emitOnCapturedContext: false).AsTask().WaitAsync(cancellationToken).ConfigureAwait(false);
                await connection.AddMatchAsync(
                    new MatchRule { Type = MessageType.Signal, Sender = ServiceName, Path = ServicePath, Interface = ServiceInterface, Member = "NotificationClosed" },
                    static (Message message, object? _) => message.GetBodyReader().ReadUInt32(),
                    closed => { if (closed.HasValue) _shown.TryRemove(closed.Value, out string? _); },
                    emitOnCapturedContext: false).AsTask().WaitAsync(cancellationToken).ConfigureAwait(false);
            }
            catch (Exception e) when (e is DBusExceptionBase or IOException or InvalidOperationException or OperationCanceledException or TimeoutException or System.Net.Sockets.SocketException)
            {
                connection.Dispose();
                if (e is OperationCanceledException && cancellationToken.IsCancellationRequested) throw;
                return null;
            }
            _connection = connection;
            return connection;
        }
        finally
        {
            _gate.Release();
        }
    }

    private async Task ForgetAsync(DBusConnection connection)
    {
        await _gate.WaitAsync().ConfigureAwait(false);
        try
        {
            if (_connection == connection) _connection = null;
            connection.Dispose();
        }
        finally
        {
            _gate.Release();
        }
    }

    // Notify(app_name s, replaces_id u, app_icon s, summary s, body s, actions as, hints a{sv}, expire_timeout i) → id u
    private static Task<uint> NotifyAsync(DBusConnection connection, DesktopNotice notice)
    {
        MessageBuffer message;
        var writer = connection.GetMessageWriter();
        try
        {
            writer.WriteMethodCallHeader(ServiceName, ServicePath, ServiceInterface, "Notify", "susssasa{sv}i", MessageFlags.None);
            writer.WriteString(AppName);
            writer.WriteUInt32(0);
            writer.WriteString("");
            writer.WriteString(notice.Title);
            writer.WriteString(notice.Body);
            writer.WriteArray(new[] { DefaultAction, "Open" });
            writer.WriteDictionary(new Dictionary<string, VariantValue>());
            writer.WriteInt32(-1);
            message = writer.CreateMessage();
        }
        finally
        {
            writer.Dispose();
        }
        return connection.CallMethodAsync(message, static (Message reply, object? _) => reply.GetBodyReader().ReadUInt32(), null);
    }

    private void Remember(uint id, string key)
    {
        _shown[id] = key;
        _order.Enqueue(id);
        while (_order.Count > MaxRemembered && _order.TryDequeue(out var oldest)) _shown.TryRemove(oldest, out _);
    }

    private void OnAction(uint id, string action)
    {
        // Only the notices this notifier sent, and only their default action (a click on the notice).
        if (action != DefaultAction || !_shown.TryRemove(id, out var key)) return;
        Activated?.Invoke(key);
    }
}
