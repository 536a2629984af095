using System.Diagnostics.Metrics;
using Velloria.Server.Storage;

namespace Velloria.Server.Metrics;

/// <summary>
/// The server's own instruments, made only when metrics are on: the duration of every request by
/// message and result (its count is the request rate), refusals by message and reason, text messages
/// handed to the gateway, and gauges read at each scrape (live sessions from the last sample, the
/// ledger's size, the SQLite store's connections). The meter is this server's alone: servers that
/// share a process (tests, an app with its server inside) are told apart by it.
/// </summary>
internal sealed class ServerMeter : IDisposable
{
    public const string Name = "Velloria.Server";

    // Bucket bounds in seconds: a read answers in about a millisecond, a write waits for its commit.
    private static readonly double[] DurationBounds = [0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10];

    public ServerMeter()
    {
        Meter = new Meter(Name);
        RequestDuration = Meter.CreateHistogram("velloria.request.duration", "s", "Time from a request's arrival to its answer, by message and result",
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = DurationBounds });
        Refusals = Meter.CreateCounter<long>("velloria.refusals", null, "Requests answered with a refusal, by message and reason");
        TextMessages = Meter.CreateCounter<long>("velloria.text_messages", null, "Text messages handed to the gateway (result sent) or refused by it (result failed)");
    }

    /// <summary>Adds the gauges, which read the server's parts at each scrape; once, when the server is put together.</summary>
    public void AddGauges(LiveSessions sessions, ILedgerSize ledger, IStoreProbes store)
    {
        Meter.CreateObservableGauge("velloria.sessions.active", () => sessions.Measure(), null, "Sessions not yet expired, as last counted in the database");
        Meter.CreateObservableGauge("velloria.ledger.entries", () => ledger.Entries, null, "Entries of the rose ledger (0 while there is none)");
        // The SQLite store's own connections; PostgreSQL's pool is measured by Npgsql's meter.
        Meter.CreateObservableGauge("velloria.sqlite.readers.in_use", () => Sqlite(store, c => c.ReadersInUse), null,
            "Reader connections of the SQLite store handed out to work");
        Meter.CreateObservableGauge("velloria.sqlite.readers", () => Sqlite(store, c => c.Readers), null,
            "Reader connections the SQLite store has");
        Meter.CreateObservableGauge("velloria.sqlite.writes.waiting", () => Sqlite(store, c => c.WritesWaiting), null,
            "Write transactions waiting for the SQLite store's one writer");
    }

    public Meter Meter { get; }

    public Histogram<double> RequestDuration { get; }

    public Counter<long> Refusals { get; }

    public Counter<long> TextMessages { get; }

    public void Dispose() => Meter.Dispose();

    private static IEnumerable<Measurement<int>> Sqlite(IStoreProbes store, Func<ConnectionUse, int> read) =>
        store.Connections is { } use ? [new Measurement<int>(read(use))] : [];
}
