using System.Diagnostics;
using System.Globalization;
using Velloria.FeedBench;

// Feedings as fast as wrk can send them: each request feeds a rose of its own, so every OK answer is
// a committed write. Starts the server program on a fresh SQLite file, plants the accounts, runs wrk
// and reports its latencies and the feedings that reached the database. With --baseline it measures
// a second server program beside it, round after round, each round both on fresh files, and prints
// the first's rate against the baseline's (e.g. the build before the ledger: tools/bench/ledger-cost.sh).
// Run by hand (tools/README.md).
var accounts = IntOption("--accounts", 200_000);
var seconds = IntOption("--seconds", 10);
var connections = IntOption("--connections", 64);
var threads = IntOption("--threads", 4);
var rounds = IntOption("--rounds", 3);
var serverCores = Option("--server-cores");
var wrkCores = Option("--wrk-cores");
var serverDll = Option("--server") ?? Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Velloria.Server", "bin",
    AppContext.BaseDirectory.Contains("/Release/", StringComparison.Ordinal) ? "Release" : "Debug", "net10.0", "Velloria.Server.dll");
var baselineDll = Option("--baseline");

if (baselineDll is null)
{
    var single = await MeasureAsync(Path.GetFullPath(serverDll), "server", showWrk: true);
    return single.Rate > 0 ? 0 : 1;
}

Console.WriteLine($"{rounds} rounds of {seconds} s each: the server against the baseline, {accounts} accounts with a rose each, wrk -t{threads} -c{connections}");
var ratios = new List<double>();
var cpuRatios = new List<double>();
for (var round = 1; round <= rounds; round++)
{
    // The order alternates, so that neither program is always the one that runs on a warmer machine.
    var baselineFirst = round % 2 == 1;
    var baseline = baselineFirst ? await MeasureAsync(Path.GetFullPath(baselineDll), "baseline", false) : default;
    var measured = await MeasureAsync(Path.GetFullPath(serverDll), "server", false);
    if (!baselineFirst)
        baseline = await MeasureAsync(Path.GetFullPath(baselineDll), "baseline", false);
    var ratio = measured.Rate / baseline.Rate;
    ratios.Add(ratio);
    var cpuRatio = measured.CpuMsPerFeeding / baseline.CpuMsPerFeeding;
    if (double.IsFinite(cpuRatio))
        cpuRatios.Add(cpuRatio);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"round {round}: server {measured.Rate:F0} feedings/s ({measured.CpuMsPerFeeding:F3} CPU ms each), baseline {baseline.Rate:F0} feedings/s ({baseline.CpuMsPerFeeding:F3} CPU ms each), ratio {ratio:F3}, CPU per feeding {cpuRatio:F3}"));
}
var median = Median(ratios);
var change = median <= 1 ? $"{(1 - median) * 100:F1} % less throughput" : $"{(median - 1) * 100:F1} % more throughput";
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"median ratio {median:F3} (the server's rate against the baseline's; {change}; rounds {ratios.Min():F3} to {ratios.Max():F3})"));
if (cpuRatios.Count > 0)
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"median CPU per feeding {Median(cpuRatios):F3} of the baseline's (rounds {cpuRatios.Min():F3} to {cpuRatios.Max():F3}): steadier than the rate on a shared machine"));
return 0;

static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

// One run on a fresh file: start the program, plant, load, count; the committed feedings a second
// and the server's CPU milliseconds per committed feeding (NaN where /proc is missing).
async Task<(double Rate, double CpuMsPerFeeding)> MeasureAsync(string dll, string label, bool showWrk)
{
    var folder = Directory.CreateTempSubdirectory("velloria-feedbench-").FullName;
    try
    {
        await using var server = await ServerProcess.StartAsync(dll, folder, serverCores);
        var database = Path.Combine(folder, "velloria.db");
        var bodies = await FeedGarden.PlantAsync(database, accounts);
        var lines = Path.Combine(folder, "bodies.txt");
        await File.WriteAllLinesAsync(lines, bodies);
        var script = Path.Combine(folder, "feed.lua");
        await File.WriteAllTextAsync(script, WrkScript(lines, threads));
        if (showWrk)
            Console.WriteLine($"{label} pid {server.Id}; {accounts} accounts with a rose each; wrk -t{threads} -c{connections} -d{seconds}s");

        var before = await FeedGarden.CountFeedingsAsync(database);
        var cpuBefore = server.CpuTime();
        string[] wrkArguments = ["-t" + threads, "-c" + connections, "-d" + seconds + "s", "--latency", "-s", script, new Uri(server.Address, "game").ToString()];
        var start = wrkCores is null ? new ProcessStartInfo("wrk", wrkArguments) : new ProcessStartInfo("taskset", ["-c", wrkCores, "wrk", .. wrkArguments]);
        start.RedirectStandardOutput = !showWrk;
        using var wrk = Process.Start(start) ?? throw new InvalidOperationException("wrk did not start.");
        if (!showWrk)
            await wrk.StandardOutput.ReadToEndAsync();
        await wrk.WaitForExitAsync();
        var cpuAfter = server.CpuTime();
        var fed = await FeedGarden.CountFeedingsAsync(database) - before;
        var rate = fed / (double)seconds;
        var cpuPerFeeding = cpuBefore is { } b && cpuAfter is { } a && fed > 0 ? (a - b).TotalMilliseconds / fed : double.NaN;
        if (showWrk)
            Console.WriteLine($"feedings committed: {fed} ({rate:F0} a second, {cpuPerFeeding:F3} CPU ms of the server each)");
        if (fed >= accounts)
            Console.WriteLine($"{label}: every rose was fed: the later requests were refusals; plant more accounts (--accounts)");
        return (rate, cpuPerFeeding);
    }
    finally
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}

// Each wrk thread walks its own share of the bodies (every threads-th one), so no rose is fed twice.
static string WrkScript(string bodiesFile, int threads) => $$"""
    local bodies = {}
    for line in io.lines("{{bodiesFile}}") do bodies[#bodies + 1] = line end
    local count = 0
    function setup(thread)
      count = count + 1
      thread:set("next_index", count)
    end
    wrk.method = "POST"
    wrk.headers["Content-Type"] = "application/x-www-form-urlencoded"
    function request()
      local body = bodies[next_index] or bodies[1]
      next_index = next_index + {{threads}}
      return wrk.format(nil, nil, nil, body)
    end
    """;

string? Option(string name)
{
    var at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
}

int IntOption(string name, int fallback) =>
    Option(name) is { } text ? int.Parse(text, CultureInfo.InvariantCulture) : fallback;
