using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Velloria.App.Tests.Net;

/// <summary>
/// A stand-in server on 127.0.0.1 for one test: every post is recorded (with its decoded "request"
/// field) and answered by <see cref="Reply"/>, which tests set per case.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();

    public LoopbackServer()
    {
        for (var attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            Port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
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
        _ = Task.Run(Serve);
    }

    public int Port { get; }

    public string BaseUrl => "http://127.0.0.1:" + Port;

    /// <summary>How to answer a post; by default 404.</summary>
    public Func<Post, Answer> Reply { get; set; } = _ => new Answer(404, "no such page");

    public ConcurrentQueue<Post> Posts { get; } = new();

    public IEnumerable<Post> PostsTo(string path) => Posts.Where(p => p.Path == path);

    public void Dispose()
    {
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
            _ = Task.Run(() => Handle(context));
        }
    }

    private async Task Handle(HttpListenerContext context)
    {
        try
        {
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            var body = await reader.ReadToEndAsync();
            var post = new Post(context.Request.Url!.AbsolutePath, context.Request.ContentType ?? string.Empty, body, Field(body, "request"));
            Posts.Enqueue(post);
            var answer = Reply(post);
            if (answer.DelayMs > 0) await Task.Delay(answer.DelayMs, _stop.Token);
            var bytes = Encoding.UTF8.GetBytes(answer.Body);
            context.Response.StatusCode = answer.Status;
            context.Response.ContentType = "application/json; charset=utf-8";
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes, _stop.Token);
            context.Response.Close();
        }
        catch (Exception) when (_stop.IsCancellationRequested)
        {
        }
    }

    private static string? Field(string body, string name)
    {
        foreach (var pair in body.Split('&'))
        {
            var eq = pair.IndexOf('=');
            if (eq >= 0 && WebUtility.UrlDecode(pair[..eq]) == name) return WebUtility.UrlDecode(pair[(eq + 1)..]);
        }
        return null;
    }

    /// <summary>One post as the server saw it; <see cref="Request"/> is the JSON of its "request" field.</summary>
    internal sealed record Post(string Path, string ContentType, string Body, string? Request)
    {
        /// <summary>The value of a text member of the request JSON.</summary>
        public string? Member(string name) =>
            System.Text.Json.JsonDocument.Parse(Request ?? "{}").RootElement.TryGetProperty(name, out var v) ? v.ToString() : null;
    }

    internal sealed record Answer(int Status, string Body, int DelayMs = 0)
    {
        public static Answer Json(string body, int delayMs = 0) => new(200, body, delayMs);
    }
}
