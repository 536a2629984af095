namespace Velloria.Server.Transport;

/// <summary>
/// Marks every answer "X-Content-Type-Options: nosniff", so browsers take each for the type it
/// declares. Set as the answer starts, after anything cleared the headers (the error mapping does),
/// so protocol answers, refusals, 404s, pages and 500s all carry it.
/// </summary>
internal sealed class NoSniffMiddleware(RequestDelegate next)
{
    public Task InvokeAsync(HttpContext context)
    {
        context.Response.OnStarting(static state =>
        {
            ((HttpResponse)state).Headers.XContentTypeOptions = "nosniff";
            return Task.CompletedTask;
        }, context.Response);
        return next(context);
    }
}
