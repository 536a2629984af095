using Microsoft.AspNetCore.HttpOverrides;

namespace Velloria.Server.Traffic;

/// <summary>
/// Puts the traffic rules into the server: forwarded client addresses from known proxies only, the
/// budgets of anonymous requests, and the write priority of each request.
/// </summary>
internal static class TrafficShaping
{
    public static void AddServices(IServiceCollection services, ServerOptions options)
    {
        Check(options.AnonymousBurst, nameof(options.AnonymousBurst), 1);
        Check(options.AnonymousPerMinute, nameof(options.AnonymousPerMinute), 1);
        Check(options.AnonymousConcurrency, nameof(options.AnonymousConcurrency), 1);
        Check(options.AnonymousQueue, nameof(options.AnonymousQueue), 0);
        var proxies = ProxyAddressList.Parse(options.KnownProxies, out var error) ?? throw new ArgumentException(error, nameof(options));

        services.Configure<ForwardedHeadersOptions>(forwarded =>
        {
            // Only the nearest hop's entry, and only from the proxies named; loopback is no exception.
            forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
            forwarded.ForwardLimit = 1;
            forwarded.KnownIPNetworks.Clear();
            forwarded.KnownProxies.Clear();
            foreach (var proxy in proxies)
                forwarded.KnownProxies.Add(proxy);
        });
        services.AddRateLimiter(limiter =>
        {
            limiter.GlobalLimiter = TrafficBudgets.Limiter(options);
            var delay = options.AnonymousRefusalDelay;
            limiter.OnRejected = (rejected, cancellationToken) => TrafficRefusal.WriteAsync(rejected, delay, cancellationToken);
        });
    }

    public static void Use(IApplicationBuilder app, ServerOptions options)
    {
        // Without known proxies X-Forwarded-For is not read at all: anyone could write it.
        if (!string.IsNullOrWhiteSpace(options.KnownProxies))
            app.UseForwardedHeaders();
        app.UseRateLimiter();
        app.UseMiddleware<WritePriorityMiddleware>();
    }

    private static void Check(int value, string name, int least)
    {
        if (value < least)
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be at least {least}.");
    }
}
