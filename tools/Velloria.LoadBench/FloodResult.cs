namespace Velloria.LoadBench;

/// <summary>What the flood got: its requests per second and the answers by HTTP status (0: socket errors and time-outs).</summary>
internal sealed record FloodResult(double RequestsPerSecond, IReadOnlyDictionary<int, long> Statuses)
{
    public override string ToString() =>
        $"{RequestsPerSecond:F0} req/s; " + string.Join(", ", Statuses.OrderBy(s => s.Key).Select(s => $"{(s.Key == 0 ? "errors" : s.Key.ToString())}: {s.Value}"));
}
