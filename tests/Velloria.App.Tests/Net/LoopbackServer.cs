using System.Collections.Concurrent;
using System.Net;
using Velloria.Engine.Tests.Net;

namespace Velloria.App.Tests.Net;

/// <summary>
/// A stand-in server on 127.0.0.1 for one test (on the engine tests' loopback server): every post is recorded (with its decoded "request"
/// field) and answered by <see cref="Reply"/>, which tests set per case.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly LoopbackHttpServer _http;
    private readonly CancellationTokenSource _stop = new();

    public LoopbackServer() => _http = new LoopbackHttpServer(Handle);

    public int Port => _http.Port;

    public string BaseUrl => _http.BaseUrl;

    /// <summary>How to answer a post; by default 404.</summary>
    public Func<Post, Answer> Reply { get; set; } = _ => new Answer(404, "no such page");

    public ConcurrentQueue<Post> Posts { get; } = new();

    public IEnumerable<Post> PostsTo(string path) => Posts.Where(p => p.Path == path);

    public void Dispose()
    {
        _stop.Cancel();
        _http.Dispose();
    }

    private async Task Handle(LoopbackHttpServer.Received received, HttpListenerResponse response)
    {
        var post = new Post(received.Path, received.ContentType, received.Body, received.Field("request"));
        Posts.Enqueue(post);
        var answer = Reply(post);
        if (answer.DelayMs > 0) await Task.Delay(answer.DelayMs, _stop.Token);
        await LoopbackHttpServer.Answer(response, answer.Status, answer.Body);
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
