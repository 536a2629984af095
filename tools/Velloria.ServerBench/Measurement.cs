using System.Globalization;

namespace Velloria.ServerBench;

/// <summary>One wrk run as the load script sums it up: throughput, latency percentiles, what went wrong, and the cores' load.</summary>
public sealed record Measurement(string Key, double Rps, double P50Us, double P99Us, long Requests, long NonOk, long SocketErrors, string Busy)
{
    /// <summary>Reads "key rps p50_us p99_us requests non_ok socket_errors [busy]", tab-separated (busy: how busy each set of cores was).</summary>
    public static Measurement Parse(string line)
    {
        var f = line.Split('\t');
        if (f.Length < 7)
            throw new FormatException("a result line has 7 fields: " + line);
        double D(int i) => double.Parse(f[i], CultureInfo.InvariantCulture);
        long L(int i) => long.Parse(f[i], CultureInfo.InvariantCulture);
        return new Measurement(f[0], D(1), D(2), D(3), L(4), L(5), L(6), f.Length > 7 ? f[7] : "");
    }
}
