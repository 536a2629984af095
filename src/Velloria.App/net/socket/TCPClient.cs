using System;
using System.Net;
using System.Net.Sockets;
using System.Threading;
using System.Threading.Channels;
using System.Threading.Tasks;
using Velloria.Engine.Hosting;
using SysTask = System.Threading.Tasks.Task;

namespace Velloria.App.Net;

/// <summary>
/// A TCP client for the binary command protocol. All socket work runs off the calling thread:
/// <see cref="InitTcp"/> connects on a background task and returns at once, <see cref="Send"/> queues
/// the bytes for a background sender, and a background thread receives. The events are therefore raised
/// on background threads; a subscriber hands what it gets to the main thread itself (a queue drained by
/// a frame, for example). <see cref="TryConnectServer"/> and <see cref="GetServerIsOpen"/> wait for the
/// connection (at most <see cref="ConnectTimeout"/>): call them off the main thread.
/// </summary>
public sealed class TCPClient : IDisposable
{
    /// <summary>The setting that names the server address used until <see cref="InitTcp"/> gives one.</summary>
    public const string ServerIPSetting = "TCPClient.ServerIP";

    public const string ServerIPDefault = "127.0.0.1";

    /// <summary>Size of the buffer each receive is handed over in.</summary>
    public const int ReceiveBufferSize = 1024;

    private readonly object _gate = new();
    private readonly AutoResetEvent _socketChanged = new(false);
    private readonly Channel<byte[]> _outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private volatile bool _clientExit;
    private volatile bool _isConnected = true;
    private Socket? clientSocket;
    private Thread? receiveThread;

    public TCPClient()
    {
        ServerIP = ReadSetting(ServerIPSetting, ServerIPDefault);
        _ = SysTask.Run(SendLoop);
    }

    /// <summary>Set to end the receive loop, which then closes the socket.</summary>
    public bool ClientExit
    {
        get => _clientExit;
        set
        {
            _clientExit = value;
            if (value) _socketChanged.Set();
        }
    }

    /// <summary>Server address in dotted form.</summary>
    public string ServerIP { get; set; }

    public int ServerPort { get; set; }

    /// <summary><see cref="ServerIP"/> as parsed by <see cref="InitTcp"/>.</summary>
    public IPAddress? IpAddress { get; private set; }

    /// <summary>How long a connection attempt may take.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>The result of the last <see cref="GetServerIsOpen"/>; true before the first.</summary>
    public bool IsConnected => _isConnected;

    /// <summary>Raised, without sender or arguments, when the connection of <see cref="InitTcp"/> fails.</summary>
    public event EventHandler? ServerNotOpenEvent;

    /// <summary>Raised for every receive with a new <see cref="ReceiveBufferSize"/>-byte buffer, zero after the bytes received.</summary>
    public event receiveDelegate? receiveEvent;

    /// <summary>Raised for every receive, after <see cref="receiveEvent"/>, with the same buffer and the number of bytes received.</summary>
    public event receiveLengthDelegate? receiveLengthEvent;

    /// <summary>
    /// Raised on the receive thread when the connection ends from the other side (the peer closed it, or
    /// it failed); receiving resumes on the next connection that <see cref="TryConnectServer"/> makes.
    /// </summary>
    public event EventHandler? ConnectionLostEvent;

    /// <summary>The thread that receives, once a connection has been made.</summary>
    public Thread? ReceiveThread => receiveThread;

    /// <summary>
    /// Keeps the address and port and connects in the background: on success receiving starts, on
    /// failure <see cref="ServerNotOpenEvent"/> is raised. A malformed address is an error of the caller.
    /// It also starts a client again after <see cref="CloseTCP"/>.
    /// </summary>
    public void InitTcp(string ip, int port)
    {
        ArgumentNullException.ThrowIfNull(ip);
        ServerIP = ip;
        ServerPort = port;
        IpAddress = IPAddress.Parse(ip);
        _clientExit = false;
        _ = SysTask.Run(() =>
        {
            if (TryConnectServer()) return;
            ServerNotOpenEvent?.Invoke(null, EventArgs.Empty);
        });
    }

    /// <summary>
    /// Closes the current connection, if any, and makes a new one to <see cref="ServerIP"/>:<see cref="ServerPort"/>;
    /// false on any error, and once the client has been closed (<see cref="ClientExit"/>). Waits for the
    /// connection: not for the main thread.
    /// </summary>
    public bool TryConnectServer()
    {
        Socket? old;
        lock (_gate)
        {
            old = clientSocket;
            clientSocket = null;
        }
        CloseGracefully(old);

        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            using var timeout = new CancellationTokenSource(ConnectTimeout);
            socket.ConnectAsync(new IPEndPoint(IPAddress.Parse(ServerIP), ServerPort), timeout.Token).AsTask().GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            socket.Close();
            return false;
        }

        lock (_gate)
        {
            if (_clientExit)
            {
                CloseGracefully(socket);
                return false;
            }
            old = clientSocket;
            clientSocket = socket;
            if (receiveThread is not { IsAlive: true })
            {
                receiveThread = new Thread(ReceiveLoop) { IsBackground = true, Name = "tcp-receive" };
                receiveThread.Start();
            }
        }
        CloseGracefully(old);
        _socketChanged.Set();
        return true;
    }

    /// <summary>
    /// Queues all of <paramref name="data"/> (copied) for sending and reports true; false only when there
    /// is no connection. A send that fails afterwards is dropped without a report.
    /// </summary>
    public bool Send(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        lock (_gate)
        {
            if (clientSocket is null) return false;
        }
        _outgoing.Writer.TryWrite((byte[])data.Clone());
        return true;
    }

    /// <summary>Closes the connection and ends the receive thread; errors are ignored.</summary>
    public void CloseTCP()
    {
        Socket? socket;
        lock (_gate)
        {
            _clientExit = true;
            socket = clientSocket;
            clientSocket = null;
        }
        try
        {
            CloseGracefully(socket);
        }
        catch (Exception)
        {
            // Closing is best effort.
        }
        _socketChanged.Set();
    }

    /// <summary>
    /// <see cref="IsConnected"/> = true while the connection stands, otherwise the result of a new
    /// <see cref="TryConnectServer"/>. Waits for the connection: not for the main thread.
    /// </summary>
    public void GetServerIsOpen()
    {
        try
        {
            Socket? socket;
            lock (_gate) socket = clientSocket;
            _isConnected = socket is { Connected: true } || TryConnectServer();
        }
        catch (Exception)
        {
            // IsConnected keeps its value.
        }
    }

    public void Dispose()
    {
        CloseTCP();
        _outgoing.Writer.TryComplete();
    }

    /// <summary>
    /// Ends the connection with a shutdown first, so the peer sees the end of the stream rather than a
    /// reset, and a receive waiting on the socket returns.
    /// </summary>
    private static void CloseGracefully(Socket? socket)
    {
        if (socket is null) return;
        try
        {
            if (socket.Connected) socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Already gone: closing is all that is left.
        }
        socket.Close();
    }

    private static string ReadSetting(string name, string fallback) =>
        EngineContext.Current?.Settings.GetString(name, fallback) ?? fallback;

    /// <summary>
    /// Receives until <see cref="ClientExit"/> is set. A connection that the peer closes or that fails is
    /// let go, and the loop waits (without spinning) for the next connection made by
    /// <see cref="TryConnectServer"/>. A subscriber's error does not end the loop.
    /// </summary>
    private void ReceiveLoop()
    {
        while (true)
        {
            while (!_clientExit) ReceiveOnce();

            lock (_gate)
            {
                // A new start may have come between the loop's last look at the flag and here.
                if (!_clientExit) continue;
                CloseGracefully(clientSocket);
                clientSocket = null;
                receiveThread = null;
                return;
            }
        }
    }

    private void ReceiveOnce()
    {
        Socket? socket;
        lock (_gate) socket = clientSocket;
        if (socket is null)
        {
            _socketChanged.WaitOne();
            return;
        }

        var buffer = new byte[ReceiveBufferSize];
        int count;
        try
        {
            count = socket.Receive(buffer);
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.TimedOut)
        {
            return;
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            LetGo(socket);
            return;
        }
        if (count == 0)
        {
            // The peer closed the connection.
            LetGo(socket);
            return;
        }
        Raise(buffer, count);
    }

    private void Raise(byte[] buffer, int count)
    {
        try
        {
            receiveEvent?.Invoke(buffer);
        }
        catch (Exception)
        {
            // A subscriber's failure is its own; receiving goes on.
        }
        try
        {
            receiveLengthEvent?.Invoke(buffer, count);
        }
        catch (Exception)
        {
            // As above.
        }
    }

    private void LetGo(Socket socket)
    {
        bool wasCurrent;
        lock (_gate)
        {
            wasCurrent = clientSocket == socket;
            if (wasCurrent) clientSocket = null;
        }
        CloseGracefully(socket);
        if (!wasCurrent) return; // replaced by a new connection or closed by the owner
        try
        {
            ConnectionLostEvent?.Invoke(this, EventArgs.Empty);
        }
        catch (Exception)
        {
            // A subscriber's failure is its own.
        }
    }

    private async SysTask SendLoop()
    {
        await foreach (var data in _outgoing.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            Socket? socket;
            lock (_gate) socket = clientSocket;
            if (socket is null) continue;
            try
            {
                var sent = 0;
                while (sent < data.Length) sent += await socket.SendAsync(data.AsMemory(sent), SocketFlags.None).ConfigureAwait(false);
            }
            catch (Exception)
            {
                // A failed send is dropped, as Send promised nothing more.
            }
        }
    }
}
