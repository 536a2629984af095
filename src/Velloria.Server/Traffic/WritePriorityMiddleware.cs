using Velloria.Server.Storage;

namespace Velloria.Server.Traffic;

/// <summary>Marks the writes of anonymous requests, so that the store lets signed-in writes go ahead of them.</summary>
internal sealed class WritePriorityMiddleware(RequestDelegate next)
{
    public async Task InvokeAsync(HttpContext context)
    {
        if (AnonymousTraffic.Is(context))
            WritePriorityScope.Current = WritePriority.Anonymous;
        await next(context);
    }
}
