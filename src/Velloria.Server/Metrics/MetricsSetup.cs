using Microsoft.Extensions.DependencyInjection.Extensions;
using OpenTelemetry.Metrics;
using OpenTelemetry.Resources;
using Velloria.Server.Sms;
using Velloria.Server.Storage;

namespace Velloria.Server.Metrics;

/// <summary>
/// Puts the metrics into a server whose options ask for them: the server's meter and the Npgsql
/// pool's under OpenTelemetry, the Prometheus scrape endpoint, the request measurement, the text
/// message counter and the live sessions sample. Without them none of this is registered or in the
/// pipeline.
/// </summary>
internal static class MetricsSetup
{
    /// <summary>Npgsql's own meter: the PostgreSQL pool's connections by state, waits and time-outs.</summary>
    public const string NpgsqlMeter = "Npgsql";

    /// <summary>The service name in the scrape's target_info.</summary>
    public const string ServiceName = "velloria-server";

    public static void AddServices(IServiceCollection services, MetricsSettings settings)
    {
        var meter = new ServerMeter();
        // A factory, so that the container disposes the meter with the server.
        services.AddSingleton(_ => meter);
        services.AddSingleton(settings);
        services.AddSingleton<MetricsListener>();
        services.AddSingleton<LiveSessions>();
        services.AddHostedService<LiveSessionsSampler>();
        services.TryAddSingleton<ILedgerSize, NoLedger>();
        Decorate<ISmsGateway>(services, (sp, inner) => new CountingSmsGateway(inner, sp.GetRequiredService<ServerMeter>()));
        services.AddOpenTelemetry().ConfigureResource(resource => resource.AddService(ServiceName)).WithMetrics(metrics => metrics
            .AddMeter(ServerMeter.Name, NpgsqlMeter)
            // Another server of this process has a meter of the same name: only this one's instruments count here.
            .AddView(instrument => instrument.Meter.Name == ServerMeter.Name && !ReferenceEquals(instrument.Meter, meter.Meter)
                ? MetricStreamConfiguration.Drop
                : null)
            .AddPrometheusExporter());
    }

    /// <summary>The scrape endpoint and the request measurement, early in the pipeline: neither scrapes nor health checks are measured.</summary>
    public static void Use(WebApplication app, MetricsSettings settings)
    {
        var meter = app.Services.GetRequiredService<ServerMeter>();
        meter.AddGauges(app.Services.GetRequiredService<LiveSessions>(), app.Services.GetRequiredService<ILedgerSize>(),
            app.Services.GetRequiredService<IStoreProbes>());
        if (settings.OwnUrl is null)
        {
            app.UseOpenTelemetryPrometheusScrapingEndpoint(context => IsScrape(context, settings));
        }
        else
        {
            var listener = app.Services.GetRequiredService<MetricsListener>();
            app.UseOpenTelemetryPrometheusScrapingEndpoint(context => listener.Serves(context) && IsScrape(context, settings));
            // The scrape's own address answers nothing else.
            app.Use((context, next) =>
            {
                if (!listener.Serves(context))
                    return next(context);
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return Task.CompletedTask;
            });
        }
        app.UseMiddleware<RequestMetricsMiddleware>();
    }

    private static bool IsScrape(HttpContext context, MetricsSettings settings) =>
        HttpMethods.IsGet(context.Request.Method) && context.Request.Path.Equals(settings.Path, StringComparison.OrdinalIgnoreCase);

    // Wraps the registered service in another of the same type, made from it.
    private static void Decorate<T>(IServiceCollection services, Func<IServiceProvider, T, T> wrap) where T : class
    {
        var registered = services.Last(d => d.ServiceType == typeof(T));
        services.Remove(registered);
        services.AddSingleton(sp => wrap(sp, registered.ImplementationFactory is { } factory
            ? (T)factory(sp)
            : registered.ImplementationInstance is T instance ? instance : (T)ActivatorUtilities.CreateInstance(sp, registered.ImplementationType!)));
    }
}
