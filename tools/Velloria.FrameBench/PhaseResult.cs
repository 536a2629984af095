using System.Globalization;

namespace Velloria.FrameBench;

/// <summary>
/// What one run of a mode measured, in a child process of its own: named figures (a triangle count, CPU per cent,
/// megabytes, ...) and, for modes that time frames, one time per frame in milliseconds.
/// </summary>
internal sealed class PhaseResult
{
    public PhaseResult(string mode, IReadOnlyDictionary<string, double> values, double[]? times = null)
    {
        Mode = mode;
        Values = values;
        Times = times ?? [];
    }

    public string Mode { get; }

    public IReadOnlyDictionary<string, double> Values { get; }

    public double[] Times { get; }

    public double this[string name] => Values.TryGetValue(name, out var v) ? v : double.NaN;

    public double Median => Percentile(0.5);

    public double P95 => Percentile(0.95);

    public double Mean => Times.Length == 0 ? double.NaN : Times.Average();

    private double Percentile(double p)
    {
        if (Times.Length == 0) return double.NaN;
        var sorted = Times.OrderBy(t => t).ToArray();
        return sorted[Math.Clamp((int)Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }

    /// <summary>One line a child process prints for its parent: <c>mode name=value ... times=t,t,...</c>.</summary>
    public string ToLine() => string.Join(' ',
        new[] { Mode }
            .Concat(Values.Select(kv => kv.Key + "=" + kv.Value.ToString("R", CultureInfo.InvariantCulture)))
            .Append("times=" + string.Join(',', Times.Select(t => t.ToString("R", CultureInfo.InvariantCulture)))));

    public static PhaseResult FromLine(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var values = new Dictionary<string, double>(StringComparer.Ordinal);
        double[] times = [];
        foreach (var part in parts.Skip(1))
        {
            var eq = part.IndexOf('=');
            var (name, value) = (part[..eq], part[(eq + 1)..]);
            if (name == "times") times = value.Length == 0 ? [] : value.Split(',').Select(t => double.Parse(t, CultureInfo.InvariantCulture)).ToArray();
            else values[name] = double.Parse(value, CultureInfo.InvariantCulture);
        }
        return new PhaseResult(parts[0], values, times);
    }
}
