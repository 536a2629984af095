using System.Diagnostics;
using Microsoft.AspNetCore.Routing;

namespace Velloria.Server.Metrics;

/// <summary>
/// Measures every request that reaches the server's pipeline (health checks and scrapes are
/// answered before it): its duration by message and result, and its refusal by reason. In the
/// pipeline only while metrics are on.
/// </summary>
internal sealed class RequestMetricsMiddleware(RequestDelegate next, ServerMeter meter)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var measurement = RequestMeasurement.Start(context);
        try
        {
            await next(context);
        }
        finally
        {
            Record(context, measurement);
        }
    }

    private void Record(HttpContext context, RequestMeasurement measurement)
    {
        var route = (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText;
        var message = MessageNames.Of(route, measurement.AnswerNumber);
        var reason = measurement.Reason;
        if (reason is null && measurement.AnswerNumber is null && context.Response.StatusCode >= 400)
            reason = RefusalReason.Of(null, context.Response.StatusCode);
        var elapsed = Stopwatch.GetElapsedTime(measurement.StartedAt).TotalSeconds;
        meter.RequestDuration.Record(elapsed, new KeyValuePair<string, object?>("message", message),
            new KeyValuePair<string, object?>("result", reason is null ? "ok" : "refused"));
        if (reason is not null)
            meter.Refusals.Add(1, new KeyValuePair<string, object?>("message", message), new KeyValuePair<string, object?>("reason", reason));
    }
}
