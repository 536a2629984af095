using System.Diagnostics;
using System.Globalization;
using Velloria.FeedBench;

// Feedings as fast as wrk can send them: each request feeds a rose of its own, so every OK answer is
// a committed write. Starts the server program on a fresh SQLite file, plants the accounts, runs wrk
// and reports its latencies and the feedings that reached the database. Run by hand (tools/README.md).
var accounts = IntOption("--accounts", 200_000);
var seconds = IntOption("--seconds", 10);
var connections = IntOption("--connections", 64);
var threads = IntOption("--threads", 4);
var serverDll = Option("--server") ?? Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Velloria.Server", "bin",
    AppContext.BaseDirectory.Contains("/Release/", StringComparison.Ordinal) ? "Release" : "Debug", "net10.0", "Velloria.Server.dll");

var folder = Directory.CreateTempSubdirectory("velloria-feedbench-").FullName;
try
{
    await using var server = await ServerProcess.StartAsync(Path.GetFullPath(serverDll), folder);
    var database = Path.Combine(folder, "velloria.db");
    var bodies = await FeedGarden.PlantAsync(database, accounts);
    var lines = Path.Combine(folder, "bodies.txt");
    await File.WriteAllLinesAsync(lines, bodies);
    var script = Path.Combine(folder, "feed.lua");
    await File.WriteAllTextAsync(script, WrkScript(lines, threads));
    Console.WriteLine($"server pid {server.Id}; {accounts} accounts with a rose each; wrk -t{threads} -c{connections} -d{seconds}s");

    var before = await FeedGarden.CountFeedingsAsync(database);
    var wrk = Process.Start(new ProcessStartInfo("wrk",
        ["-t" + threads, "-c" + connections, "-d" + seconds + "s", "--latency", "-s", script, new Uri(server.Address, "game").ToString()]))
        ?? throw new InvalidOperationException("wrk did not start.");
    await wrk.WaitForExitAsync();
    var fed = await FeedGarden.CountFeedingsAsync(database) - before;
    Console.WriteLine($"feedings committed: {fed} ({fed / (double)seconds:F0} a second)");
    if (fed >= accounts)
        Console.WriteLine("every rose was fed: the later requests were refusals; plant more accounts (--accounts)");
    return 0;
}
finally
{
    try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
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
