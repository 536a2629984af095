namespace Velloria.Server.Metrics;

/// <summary>
/// Where the Prometheus scrape endpoint is served, read from <see cref="ServerOptions.Metrics"/>:
/// "/metrics" is a path on the server's own addresses; "http://127.0.0.1:9464/metrics" an address of
/// its own, which the server also listens on and where it answers nothing but the scrape.
/// </summary>
internal sealed record MetricsSettings(string Path, string? OwnUrl, TimeSpan SampleInterval)
{
    public const string DefaultPath = "/metrics";

    /// <summary>The settings of the options; null when metrics are off.</summary>
    public static MetricsSettings? From(ServerOptions options)
    {
        if (string.IsNullOrWhiteSpace(options.Metrics))
            return null;
        var where = Parse(options.Metrics, out var error) ?? throw new ArgumentException(error, nameof(options));
        if (options.MetricsSampleInterval <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(options), options.MetricsSampleInterval, "MetricsSampleInterval must be positive.");
        return where with { SampleInterval = options.MetricsSampleInterval };
    }

    /// <summary>Reads "/path", "on" (the default path) or "http://host:port/path"; null with an error when it is none of them.</summary>
    public static MetricsSettings? Parse(string text, out string? error)
    {
        error = null;
        var value = text.Trim();
        if (value.Equals("on", StringComparison.OrdinalIgnoreCase))
            return new MetricsSettings(DefaultPath, null, TimeSpan.Zero);
        if (value.StartsWith('/') && !value.StartsWith("//", StringComparison.Ordinal) && !value.Contains('?') && !value.Contains('#'))
            return new MetricsSettings(value.TrimEnd('/') is { Length: > 0 } path ? path : DefaultPath, null, TimeSpan.Zero);
        if (Uri.TryCreate(value, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttp && uri.Query.Length == 0 && uri.Fragment.Length == 0)
        {
            var path = uri.AbsolutePath.TrimEnd('/');
            return new MetricsSettings(path.Length > 0 ? path : DefaultPath, uri.GetLeftPart(UriPartial.Authority), TimeSpan.Zero);
        }
        error = "--metrics is a path on the server's addresses (/metrics), or an http address of its own (http://127.0.0.1:9464/metrics).";
        return null;
    }
}
