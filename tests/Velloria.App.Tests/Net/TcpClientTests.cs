/*
 * Tests TCPClient over real loopback sockets: connecting, sending, receiving on its own thread,
 * noticing a closed peer, reconnecting and closing. The constructor starts a listener and
 * subscribes to receiveLengthEvent, whose calls are queued in _received. A test connects with
 * Connect or InitTcp, takes the other end with AcceptPeer, writes or reads there, and collects the
 * client's side through NextReceive. Waits have a time limit, so a missing event fails the test
 * instead of hanging it.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Velloria.App.Net;

namespace Velloria.App.Tests.Net;

/// <summary>The TCP client against a loopback peer that each test starts itself.</summary>
public sealed class TcpClientTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Port 0 lets the system choose a free port, so Port is meaningful only after Start has run.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly TCPClient _client = new();
    /// <summary>
    /// The receive thread adds and the test thread takes, hence a blocking collection; the thread
    /// id is kept so a test can check where the event was raised.
    /// </summary>
    private readonly BlockingCollection<(byte[] Buffer, int Count, int Thread)> _received = new();
    private readonly List<TcpClient> _peers = new();

    public TcpClientTests()
    {
        _listener.Start();
        _client.receiveLengthEvent += (buffer, count) => _received.Add((buffer, count, Environment.CurrentManagedThreadId));
    }

    private int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>
    /// The client goes first and the queue last, because the receive handler adds to the queue and
    /// adding to a disposed one throws.
    /// </summary>
    public void Dispose()
    {
        _client.Dispose();
        foreach (var p in _peers) p.Dispose();
        _listener.Stop();
        _received.Dispose();
    }

    /// <summary>
    /// The client may connect before this is called; the connection then waits in the listener's
    /// queue. Accepted peers are kept for Dispose and for tests that close one themselves.
    /// </summary>
    private NetworkStream AcceptPeer()
    {
        var accept = _listener.AcceptTcpClientAsync();
        Assert.True(accept.Wait(Wait), "the client did not connect");
        _peers.Add(accept.Result);
        return accept.Result.GetStream();
    }

    private (byte[] Buffer, int Count, int Thread) NextReceive()
    {
        Assert.True(_received.TryTake(out var r, Wait), "nothing was received");
        return r;
    }

    /// <summary>
    /// Connects on the calling thread and fails the test at once if refused, unlike InitTcp, whose
    /// failure is reported through an event.
    /// </summary>
    private void Connect()
    {
        _client.ServerIP = "127.0.0.1";
        _client.ServerPort = Port;
        Assert.True(_client.TryConnectServer());
    }

    /// <summary>
    /// TCP may deliver the bytes in pieces, so this reads until count is reached; the timeout turns
    /// missing bytes into an exception.
    /// </summary>
    private static byte[] ReadExactly(NetworkStream stream, int count)
    {
        var bytes = new byte[count];
        stream.ReadTimeout = (int)Wait.TotalMilliseconds;
        stream.ReadExactly(bytes);
        return bytes;
    }

    [Fact]
    public async Task InitTcp_ToAPortNobodyListensOn_RaisesServerNotOpen()
    {
        // Binding and releasing a port yields a number that nobody is listening on.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        var raised = new TaskCompletionSource<(object? Sender, EventArgs Args)>();
        _client.ServerNotOpenEvent += (s, e) => raised.TrySetResult((s, e));

        _client.InitTcp("127.0.0.1", port);

        // The event is awaited first, since the state checked below is settled only once the
        // attempt has failed.
        var (sender, args) = await raised.Task.WaitAsync(Wait);
        Assert.Null(sender);
        Assert.Same(EventArgs.Empty, args);
        Assert.Equal(IPAddress.Loopback, _client.IpAddress);
        Assert.Null(_client.ReceiveThread);
        Assert.False(_client.Send([1]));
    }

    [Fact]
    public void Receives_AreHandedOverInZeroPadded1024ByteBuffers_OnTheReceiveThread()
    {
        var whole = new List<byte[]>();
        var failOnce = true;
        // This subscriber throws on its first call only, to show that a faulty handler does not
        // end the receive loop.
        _client.receiveEvent += buffer =>
        {
            whole.Add(buffer);
            if (failOnce)
            {
                failOnce = false;
                throw new InvalidOperationException("a subscriber's own fault");
            }
        };
        _client.InitTcp("127.0.0.1", Port);
        var peer = AcceptPeer();

        peer.Write("rose"u8);
        // The short message is taken before the long one is written, otherwise both could arrive
        // in one buffer and the count of 4 would not hold.
        var first = NextReceive();
        Assert.Equal(1024, first.Buffer.Length);
        Assert.Equal(4, first.Count);
        Assert.Equal("rose"u8.ToArray(), first.Buffer[..4]);
        // The buffer has the full 1024 bytes whatever arrived, so only Count tells data from
        // padding.
        Assert.All(first.Buffer[4..], b => Assert.Equal(0, b));
        Assert.NotEqual(Environment.CurrentManagedThreadId, first.Thread);
        Assert.Equal(_client.ReceiveThread!.ManagedThreadId, first.Thread);

        // The subscriber that failed did not stop receiving; a long message arrives in several buffers.
        var longMessage = Enumerable.Range(0, 3000).Select(i => (byte)(i % 251 + 1)).ToArray();
        // The values run from 1 to 251 and are never 0, so padding taken for data would show. 3000
        // bytes cannot fit in two buffers (2048), so at least three receives are needed.
        peer.Write(longMessage);
        var got = new List<byte>();
        while (got.Count < longMessage.Length)
        {
            var r = NextReceive();
            Assert.Equal(1024, r.Buffer.Length);
            got.AddRange(r.Buffer[..r.Count]);
        }
        Assert.Equal(longMessage, got);
        // A second call proves the throwing subscriber stayed subscribed.
        Assert.True(whole.Count >= 2);
    }

    [Fact]
    public void Send_WithoutAConnection_IsFalse_AndWithOne_SendsACopyOfTheBytes()
    {
        Assert.False(_client.Send([1, 2, 3]));
        Connect();
        var peer = AcceptPeer();

        var data = Encoding.ASCII.GetBytes("feed");
        Assert.True(_client.Send(data));
        data[0] = (byte)'X'; // changed after the call: what was sent stays
        // A zero byte is sent like any other; it does not end the message.
        Assert.True(_client.Send([0xC5, 0x00]));

        // The two sends form one stream without a boundary, 4 + 2 = 6 bytes.
        Assert.Equal(new byte[] { (byte)'f', (byte)'e', (byte)'e', (byte)'d', 0xC5, 0x00 }, ReadExactly(peer, 6));
    }

    [Fact]
    public void PeerClosing_EndsTheConnectionQuietly_AndAReconnectReceivesAgain()
    {
        var lost = new SemaphoreSlim(0);
        _client.ConnectionLostEvent += (_, _) => lost.Release();
        Connect();
        var peer = AcceptPeer();
        peer.Write([7]);
        Assert.Equal(1, NextReceive().Count);

        _peers[0].Close();
        // The loss has to be noticed before Send is tried, because a send just after the peer
        // closes can still succeed.
        Assert.True(lost.Wait(Wait), "the end of the connection was not noticed");
        Assert.False(_client.Send([1])); // no connection now

        // With no connection standing, this call makes a new one to the same address and port.
        _client.GetServerIsOpen();
        Assert.True(_client.IsConnected);
        var second = AcceptPeer();
        second.Write([8, 9]);

        // Nothing was raised for the closed connection: the next receive is the new peer's bytes.
        var next = NextReceive();
        Assert.Equal((2, (byte)8, (byte)9), (next.Count, next.Buffer[0], next.Buffer[1]));
        Assert.True(_client.ReceiveThread!.IsAlive);
    }

    [Fact]
    public void GetServerIsOpen_KeepsAStandingConnection_AndReportsAFailedOne()
    {
        Connect();
        // Accepting empties the listener's queue, so Pending below can be true only for a second
        // connection.
        AcceptPeer();
        _client.GetServerIsOpen();
        Assert.True(_client.IsConnected);
        Assert.False(_listener.Pending()); // no second connection was made

        _listener.Stop();
        _client.CloseTCP();
        // CloseTCP sets ClientExit, which blocks further connecting. Clearing it lets the next
        // call really try the stopped listener and fail there.
        _client.ClientExit = false;
        _client.GetServerIsOpen();
        Assert.False(_client.IsConnected);
    }

    [Fact]
    public void CloseTCP_ClosesTheConnection_AndEndsTheReceiveThread()
    {
        Connect();
        var peer = AcceptPeer();
        // The thread is held in a local so it can be joined whatever the property returns after
        // closing.
        var thread = _client.ReceiveThread!;

        _client.CloseTCP();

        peer.ReadTimeout = (int)Wait.TotalMilliseconds;
        Assert.Equal(0, peer.Read(new byte[1])); // the peer sees the end of the stream
        Assert.True(thread.Join(Wait), "the receive thread did not end");
        Assert.True(_client.ClientExit);
        Assert.False(_client.Send([1]));
        Assert.False(_client.TryConnectServer()); // a closed client stays closed until InitTcp
    }
}
