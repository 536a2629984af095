using System.Globalization;

namespace Velloria.LoadBench;

/// <summary>
/// The phases of one run: the user alone, then under a flood from one address, then under a flood
/// from many (spoofed) addresses; each flood phase is compared with the unloaded one of the same run.
/// </summary>
internal sealed class LoadBenchmark(BenchOptions options, TextWriter output)
{
    private const string UserPhone = "+8613800000001";
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(2);

    public async Task<int> RunAsync()
    {
        await using var server = await BenchServer.StartAsync(options.PostgresConnectionString, settings =>
        {
            // The flood from many addresses comes from loopback with a made-up X-Forwarded-For, as through a proxy.
            if (options.Spoofing)
                settings.KnownProxies = "127.0.0.1";
        });
        using var user = new AppClient(server.BaseAddress, server.Texts);
        await user.SignInAsync(UserPhone);
        await user.FeedAsync();
        var probe = new LatencyProbe(user);
        var length = TimeSpan.FromSeconds(options.Seconds);
        var flood = new WrkFlood(server.BaseAddress, options.FloodConnections, options.FloodThreads);

        output.WriteLine($"Velloria load benchmark: {(options.PostgresConnectionString is null ? "SQLite" : "PostgreSQL")}, "
            + $"{options.Seconds} s a phase, flood of {options.FloodConnections} connections on {options.FloodThreads} wrk threads");
        await probe.RunAsync(TimeSpan.FromSeconds(2));
        var phases = new List<PhaseResult>();
        var (read, write) = await probe.RunAsync(length);
        phases.Add(new PhaseResult("unloaded", read, write, null));
        phases.Add(await UnderFloodAsync("flood, one address", probe, flood, length, spoof: false));
        if (options.Spoofing)
            phases.Add(await UnderFloodAsync("flood, many addresses", probe, flood, length, spoof: true));

        Report(phases);
        return 0;
    }

    private static async Task<PhaseResult> UnderFloodAsync(string name, LatencyProbe probe, WrkFlood flood, TimeSpan length, bool spoof)
    {
        await Task.Delay(Settle);
        // The flood runs a little longer than the measurement on both sides, so the user is measured under it throughout.
        var flooding = flood.RunAsync(length + 2 * Settle, spoof);
        await Task.Delay(Settle);
        var (read, write) = await probe.RunAsync(length);
        return new PhaseResult(name, read, write, await flooding);
    }

    private void Report(List<PhaseResult> phases)
    {
        var baseline = phases[0];
        output.WriteLine();
        output.WriteLine($"{"phase",-24} {"request",-6} {"count",7} {"failed",6} {"p50 ms",8} {"p99 ms",8} {"max ms",8} {"p99/unloaded",13}");
        foreach (var phase in phases)
        {
            Row(phase.Name, "read", phase.Read, baseline.Read);
            Row("", "write", phase.Write, baseline.Write);
        }
        output.WriteLine();
        foreach (var phase in phases.Where(p => p.Flood is not null))
            output.WriteLine($"{phase.Name}: {phase.Flood}");
    }

    private void Row(string phase, string kind, LatencySummary summary, LatencySummary baseline) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{phase,-24} {kind,-6} {summary.Count,7} {summary.Failed,6} {summary.P50,8:F2} {summary.P99,8:F2} {summary.Max,8:F1} {summary.P99 / baseline.P99,13:F2}"));
}
