using System.Diagnostics.Metrics;

namespace Velloria.Server.Metrics;

/// <summary>
/// The number of live sessions as last counted in the database by <see cref="LiveSessionsSampler"/>:
/// a scrape reads the sample instead of querying, so scrapes cost the database nothing.
/// </summary>
internal sealed class LiveSessions
{
    private long count = -1;

    public void Set(long value) => Interlocked.Exchange(ref count, value);

    /// <summary>The last sample; nothing before the first.</summary>
    public IEnumerable<Measurement<long>> Measure() =>
        Interlocked.Read(ref count) is >= 0 and var value ? [new Measurement<long>(value)] : [];
}
