using System.Text.Json;
using Microsoft.AspNetCore.Mvc;
using Velloria.Server.Hosting;

namespace Velloria.Server.Endpoints;

/// <summary>
/// The operators' checks, beside the protocol: /healthz (the process is up) and /readyz (the database
/// answers and its schema is up to date; 503 with the reason otherwise). Answered as soon as routing
/// has found them, before the protocol's error mapping, traffic budgets and metrics.
/// </summary>
internal sealed class HealthEndpoints(ReadinessProbe readiness)
{
    public const string HealthPath = "/healthz";
    public const string ReadyPath = "/readyz";

    private static readonly byte[] Up = """{"status":"up"}"""u8.ToArray();

    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapMethods(HealthPath, [HttpMethods.Get, HttpMethods.Head], (HttpContext c) => WriteAsync(c, StatusCodes.Status200OK, Up)).ShortCircuit();
        routes.MapMethods(ReadyPath, [HttpMethods.Get, HttpMethods.Head], ([FromServices] HealthEndpoints e, HttpContext c) => e.ReadyAsync(c)).ShortCircuit();
    }

    private async Task ReadyAsync(HttpContext context)
    {
        var state = await readiness.CheckAsync(context.RequestAborted);
        await WriteAsync(context, state.Ready ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable, Body(state));
    }

    private static byte[] Body(Readiness state)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("status", state.Ready ? "ready" : "not ready");
            if (!state.Ready)
                json.WriteString("reason", state.Reason);
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static Task WriteAsync(HttpContext context, int statusCode, byte[] body)
    {
        var response = context.Response;
        response.StatusCode = statusCode;
        response.ContentType = "application/json; charset=utf-8";
        response.Headers.CacheControl = "no-store";
        // Short-circuited before the middleware that marks every other answer.
        response.Headers.XContentTypeOptions = "nosniff";
        response.ContentLength = body.Length;
        return HttpMethods.IsHead(context.Request.Method) ? Task.CompletedTask : response.Body.WriteAsync(body).AsTask();
    }
}
