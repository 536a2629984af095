/*
 * Stands in for an SMS relay: a small web server takes JSON posts at /sms, queues each body with
 * its Authorization header, waits for Delay and then answers with the status set in FailWith.
 * Tests may change both properties between requests, and disposing stops the server.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Velloria.Server.Tests.Support;

/// <summary>An SMS relay on a loopback port that records what it receives and answers as told.</summary>
internal sealed class WebhookReceiver : IAsyncDisposable
{
    private readonly WebApplication app;

    private WebhookReceiver(WebApplication app, Uri address)
    {
        this.app = app;
        Address = address;
    }

    public Uri Address { get; }

    public ConcurrentQueue<(JsonElement Body, string? Authorization)> Received { get; } = new();

    /// <summary>200 when null; otherwise this status.</summary>
    public int? FailWith { get; set; }

    public TimeSpan Delay { get; set; }

    public static async Task<WebhookReceiver> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        // The handler captures this variable, which is filled only after the start, because port 0
        // lets the system choose the port and the address is unknown until then.
        WebhookReceiver? receiver = null;
        app.MapPost("/sms", async (HttpContext context) =>
        {
            var body = await JsonDocument.ParseAsync(context.Request.Body);
            // Queued before the delay, so a test can see a request whose answer is still pending.
            // Clone detaches the body from its JsonDocument.
            receiver!.Received.Enqueue((body.RootElement.Clone(), context.Request.Headers.Authorization.FirstOrDefault()));
            await Task.Delay(receiver.Delay);
            return Results.StatusCode(receiver.FailWith ?? 200);
        });
        await app.StartAsync();
        receiver = new WebhookReceiver(app, new Uri(app.Urls.First().TrimEnd('/') + "/sms"));
        return receiver;
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
