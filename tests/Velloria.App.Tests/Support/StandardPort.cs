using System.Net;
using System.Net.Sockets;

namespace Velloria.App.Tests.Support;

/// <summary>
/// The embedded server's standard port (17310), held by the test process for its whole run. The tests boot
/// many apps side by side: with the port held, none of the desktop runs' embedded servers takes it (they move
/// to free ports, as they do when anything holds it), and a request that a test's app sends to the configured
/// address is cut off at once, as where no server runs, instead of reaching another test's server.
/// </summary>
internal static class StandardPort
{
    private static readonly Lazy<TcpListener?> Held = new(Hold, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Holds the port, once per process; nothing when another program has it already.</summary>
    public static void EnsureHeld() => _ = Held.Value;

    private static TcpListener? Hold()
    {
        var listener = new TcpListener(IPAddress.Loopback, Velloria.Server.ServerOptions.DefaultPort);
        try
        {
            listener.Start();
        }
        catch (SocketException)
        {
            return null;
        }
        _ = CutOffAsync(listener);
        return listener;
    }

    /// <summary>Resets every connection as it comes, so the request fails in transport straight away.</summary>
    private static async Task CutOffAsync(TcpListener listener)
    {
        while (true)
        {
            using var client = await listener.AcceptTcpClientAsync().ConfigureAwait(false);
            client.LingerState = new LingerOption(true, 0);
        }
    }
}
