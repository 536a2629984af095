/*
 * Gives the network tests a real HTTP endpoint inside the test process. The constructor finds a
 * port, starts listening and leaves an accept loop running in the background. That loop hands each
 * request to a task of its own, which reads the body, records it and then calls the test's
 * handler. Disposal cancels a shared token and closes the listener, which ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Velloria.Engine.Tests.Net;

/// <summary>A tiny HTTP server on 127.0.0.1 for one test: answers every request with its handler and keeps what it received.</summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<Received, HttpListenerResponse, Task> _handler;
    private readonly CancellationTokenSource _stop = new();

    public LoopbackHttpServer(Func<Received, HttpListenerResponse, Task> handler)
    {
        _handler = handler;
        // FreePort lets go of the port before the listener takes it, so another process may get in
        // between. Attempts 0 to 4 then try a new port; a failure on attempt 5 reaches the caller.
        for (var attempt = 0; ; attempt++)
        {
            Port = FreePort();
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add("http://127.0.0.1:" + Port + "/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
            }
        }
        // Starts only once the listener is up, so a test can send requests as soon as the
        // constructor returns.
        _ = Task.Run(Serve);
    }

    public int Port { get; }

    public string BaseUrl => "http://127.0.0.1:" + Port;

    /// <summary>
    /// Filled from several request tasks at once, hence a concurrent queue.
    /// </summary>
    public ConcurrentQueue<Received> Requests { get; } = new();

    /// <summary>A port on which nothing listens (taken and released at once).</summary>
    public static int FreePort()
    {
        // Port 0 lets the system choose a free port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>Writes a text answer and closes it.</summary>
    public static async Task Answer(HttpListenerResponse response, int status, string body, string contentType = "application/json; charset=utf-8")
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        response.StatusCode = status;
        response.ContentType = contentType;
        // Counts bytes, not characters: a text outside ASCII is longer in UTF-8 than its string
        // length.
        response.ContentLength64 = bytes.Length;
        await response.OutputStream.WriteAsync(bytes);
        response.Close();
    }

    public void Dispose()
    {
        // Cancelled before the listener closes, so that the accept call failing because of it is
        // taken as a normal stop.
        _stop.Cancel();
        _listener.Close();
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception) when (_stop.IsCancellationRequested || !_listener.IsListening)
            {
                return;
            }
            // Not awaited, so a handler that holds back its answer does not keep the next request
            // from being accepted.
            _ = Task.Run(async () =>
            {
                using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
                var received = new Received(context.Request.HttpMethod, context.Request.Url!.AbsolutePath, context.Request.ContentType ?? string.Empty, await reader.ReadToEndAsync());
                // Recorded before the handler answers, so a test that has its answer finds the
                // request here.
                Requests.Enqueue(received);
                try
                {
                    await _handler(received, context.Response);
                }
                catch (Exception) when (_stop.IsCancellationRequested)
                {
                }
            });
        }
    }

    internal sealed record Received(string Method, string Path, string ContentType, string Body)
    {
        /// <summary>The value of the form field <paramref name="name"/>, decoded.</summary>
        public string? Field(string name)
        {
            // Splits first and decodes afterwards, so an encoded & or = inside a value does not
            // break the pair: "a=1%262" gives "1&2" for a. The first match wins, a pair without =
            // is skipped, and an absent field gives null.
            foreach (var pair in Body.Split('&'))
            {
                var eq = pair.IndexOf('=');
                if (eq < 0) continue;
                if (WebUtility.UrlDecode(pair[..eq]) == name) return WebUtility.UrlDecode(pair[(eq + 1)..]);
            }
            return null;
        }
    }
}
