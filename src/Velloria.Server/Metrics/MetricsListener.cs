namespace Velloria.Server.Metrics;

/// <summary>
/// The port of the scrape endpoint's own address, known once the server listens (port 0 takes a
/// free one). Until then it matches no connection, so nothing is taken for the scrape by mistake.
/// </summary>
internal sealed class MetricsListener
{
    private volatile int port = -1;

    public int Port
    {
        get => port;
        set => port = value;
    }

    public bool Serves(HttpContext context) => context.Connection.LocalPort == port;
}
