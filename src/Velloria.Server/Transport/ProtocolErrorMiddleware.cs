namespace Velloria.Server.Transport;

/// <summary>
/// Turns every failure into a JSON refusal: requests the transport refuses as the rules refuse
/// (HTTP 200, echoing the request), unreadable bodies with their status, anything unexpected with
/// 500 and a plain message (the details go to the server log only).
/// </summary>
internal sealed class ProtocolErrorMiddleware(RequestDelegate next, ILogger<ProtocolErrorMiddleware> log)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (ProtocolRefusalException e) when (e.Echo is { } echo)
        {
            Metrics.RequestMeasurement.Of(context)?.Refuse(Metrics.RefusalReason.UnstorableText);
            await WriteAsync(context, ProtocolAnswers.Refused(echo, e.Message));
        }
        catch (ProtocolRefusalException e)
        {
            await WriteAsync(context, e.StatusCode, e.Message);
        }
        catch (BadHttpRequestException e)
        {
            await WriteAsync(context, e.StatusCode,
                e.StatusCode == StatusCodes.Status413PayloadTooLarge ? "The request is too large." : "The request could not be read.");
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The caller went away; there is no one to answer.
        }
        catch (Exception e)
        {
            log.LogError(e, "Request {Method} {Path} failed", context.Request.Method, context.Request.Path);
            await WriteAsync(context, StatusCodes.Status500InternalServerError, "Something went wrong on the server. Please try again later.");
        }
    }

    private static Task WriteAsync(HttpContext context, int statusCode, string message) =>
        WriteAsync(context, ProtocolAnswers.Unreadable(statusCode, message));

    private static async Task WriteAsync(HttpContext context, IResult answer)
    {
        if (context.Response.HasStarted)
            return;
        context.Response.Clear();
        await answer.ExecuteAsync(context);
    }
}
