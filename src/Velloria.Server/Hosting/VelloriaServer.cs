/*
 * Turns the options into a running server inside the calling process. StartAsync checks the
 * settings, configures the host, registers the services, takes a shared hold on a SQLite file,
 * lays out the pipeline, migrates the schema and only then listens. The helpers below read the
 * addresses actually bound, so they work only after the application has started. On success the
 * application and the hold pass to the returned RunningServer; on failure both are released here
 * and the exception goes on to the caller.
 */
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Velloria.Server.Accounts;
using Velloria.Server.Endpoints;
using Velloria.Server.Hosting;
using Velloria.Server.Metrics;
using Velloria.Server.Security;
using Velloria.Server.Storage;
using Velloria.Server.Traffic;
using Velloria.Server.Transport;

namespace Velloria.Server;

/// <summary>
/// Starts the Velloria server in the calling process: the account servers (/account/...), the
/// game server (/game) and the web pages, on one Kestrel listener.
/// </summary>
public static class VelloriaServer
{
    /// <summary>The data folder used when the options name none.</summary>
    public static string DefaultDataDirectory =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "velloria-server");

    /// <summary>Brings the database schema up to date, then listens; returns once requests are served.</summary>
    public static async Task<RunningServer> StartAsync(ServerOptions options, CancellationToken cancellationToken = default)
    {
        // Only a key that was given is checked; a null or empty one passes, and ServerServices.Add
        // makes a random one. Nothing has been opened yet, so there is nothing to clean up.
        if (!string.IsNullOrEmpty(options.CodeKey) && !CodeKeyRules.IsLongEnough(options.CodeKey))
            throw new ArgumentException(CodeKeyRules.TooShort("ServerOptions.CodeKey"), nameof(options));
        var database = DatabaseSettings.Resolve(options.DatabaseProvider, options.ConnectionString, options.DataDirectory ?? DefaultDataDirectory);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(VelloriaServer).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
            // Never the development environment: its exception page would show stack traces.
            EnvironmentName = Environments.Production,
            Args = [],
        });
        var metrics = MetricsSettings.From(options);
        // Blank parts are dropped and spaces trimmed, so two addresses separated by "; ;" give two
        // entries.
        var urls = options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The scrape's own address, when it has one, is listened on last.
        builder.WebHost.UseUrls(metrics?.OwnUrl is { } metricsUrl ? [.. urls, metricsUrl] : urls);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = ProtocolRequestReader.TransportLimit(options.MaxRequestBytes);
        });
        // The default providers are cleared first, otherwise lines could be written twice. The
        // category filter beats the minimum level for ASP.NET Core's own messages: they are logged
        // from Warning up, even when the minimum is Error or Debug.
        ConsoleLog.Add(builder.Logging.ClearProviders(), options.LogFormat, timeOfDay: true)
            .SetMinimumLevel(options.MinimumLogLevel)
            .AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        options.ConfigureLogging?.Invoke(builder.Logging);
        // The container hands out the last registration of a single service, so this replaces the
        // default lifetime that reacts to Ctrl+C and SIGTERM.
        if (!options.HandleShutdownSignals)
            builder.Services.AddSingleton<IHostLifetime, EmbeddedHostLifetime>();
        var codeKeyGenerated = ServerServices.Add(builder.Services, options, database);
        builder.Services.AddSingleton(sp => new ReadinessProbe(sp.GetRequiredService<IStoreProbes>(), database, options.ReadinessTimeout,
            sp.GetRequiredService<ILogger<ReadinessProbe>>()));
        builder.Services.AddSingleton<HealthEndpoints>();
        if (metrics is not null)
            MetricsSetup.AddServices(builder.Services, metrics);

        // A restore does not replace the file under a running server, nor does a server start during one.
        var hold = database.SqliteFile is { } file ? DatabaseHold.TryShare(file)
            ?? throw new InvalidOperationException($"The database {file} is being restored; start the server when the restore is done.") : null;
        // Declared outside the try so that the catch can dispose it; it is still null there when
        // Build itself failed.
        WebApplication? app = null;
        try
        {
            app = builder.Build();
            HealthEndpoints.Map(app);
            app.UseMiddleware<NoSniffMiddleware>();
            if (metrics is not null)
                MetricsSetup.Use(app, metrics);
            // Middleware runs in the order it is added, so this one surrounds the traffic shaping
            // and the account, game and page endpoints, and sees the exceptions they let through.
            // Moving it below them would lose that.
            app.UseMiddleware<ProtocolErrorMiddleware>();
            TrafficShaping.Use(app, options);
            AccountEndpoints.Map(app);
            GameEndpoints.Map(app);
            PageEndpoints.Map(app);

            // Must come before StartAsync, which starts the background jobs as well as the
            // listener: neither may meet an old schema.
            await app.Services.GetRequiredService<IStoreMaintenance>().MigrateAsync(cancellationToken);
            await app.StartAsync(cancellationToken);

            // Read after the start because only then has a requested port 0 been replaced by the
            // real one.
            var listening = ListeningAddress(app);
            var metricsAddress = metrics is null ? null : MetricsAddress(app, metrics);
            var gameServer = app.Services.GetRequiredService<GameServerAddress>();
            // The left part keeps scheme, host and port and drops the trailing slash. A configured
            // PublicUrl is taken as written.
            gameServer.Url = options.PublicUrl ?? listening.GetLeftPart(UriPartial.Authority);
            app.Logger.LogInformation("Velloria server on {Address} ({Provider}); game server address {GameServer}",
                listening, database.Provider, gameServer.Url);
            if (metricsAddress is not null)
                app.Logger.LogInformation("Metrics for Prometheus at {MetricsAddress}", metricsAddress);
            if (codeKeyGenerated)
                app.Logger.LogWarning("No code key is set: verification codes can only be checked by this process. Set one when instances share a database.");
            // Only a warning: the server keeps running with the key.
            if (options.CodeKeyFile is { } keyFile && CodeKeyRules.OthersMayRead(keyFile))
                app.Logger.LogWarning("The code key file {File} can be read by other users; make it readable by its owner only (chmod 600).", keyFile);
            return new RunningServer(app, listening, gameServer.Url, metricsAddress, hold);
        }
        catch
        {
            // The application goes first, so its store is shut down before the hold is released
            // and a restore may replace the file.
            if (app is not null)
                await app.DisposeAsync();
            hold?.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The first address is the server's own, since a separate metrics address is added after those
    /// in Urls.
    /// </summary>
    private static Uri ListeningAddress(WebApplication app) =>
        Reachable(Addresses(app).FirstOrDefault() ?? throw new InvalidOperationException("The server listens on no address."));

    // Where the scrape is served: on the server's address, or on its own, the last one listened on
    // (found by its port, or, when it asked for a free one, by its place).
    private static Uri MetricsAddress(WebApplication app, MetricsSettings metrics)
    {
        // Without an address of its own the scrape path is resolved against the server's, so
        // "/metrics" keeps its scheme, host and port.
        if (metrics.OwnUrl is not { } own)
            return new Uri(ListeningAddress(app), metrics.Path);
        // With port 9464 the first bound address on 9464 is taken. Port 0 matches no bound
        // address, so the last one is used, which relies on StartAsync adding the metrics address
        // at the end.
        var port = new Uri(own).Port;
        var bound = Reachable(port == 0
            ? Addresses(app).Last()
            : Addresses(app).Select(Reachable).First(a => a.Port == port).ToString());
        // The listener gets the port really bound, which differs from the configured one when that
        // was 0.
        app.Services.GetRequiredService<MetricsListener>().Port = bound.Port;
        return new Uri(bound, metrics.Path);
    }

    /// <summary>
    /// Gives an empty list when the server reports no addresses, which ListeningAddress turns into
    /// an exception.
    /// </summary>
    private static IReadOnlyList<string> Addresses(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToList() ?? [];

    /// <summary>
    /// Turns a bound address into one a client on this machine can open, as a wildcard host is
    /// valid for listening but not for connecting.
    /// </summary>
    private static Uri Reachable(string address)
    {
        var uri = new UriBuilder(address.Replace("://+", "://127.0.0.1").Replace("://*", "://127.0.0.1"));
        if (uri.Host is "0.0.0.0" or "[::]" or "::")
            uri.Host = "127.0.0.1";
        return uri.Uri;
    }
}
