using System.Globalization;
using Velloria.ServerBench;

// The preparing half of tools/bench/server-throughput.sh:
//   prepare --db CONNECTION --out DIR [--accounts N] [--roses-per-account K] [--history-accounts H] [--feedings F]
//       fills a database whose schema the server has just made, and writes the request files for wrk to DIR
//   reset --db CONNECTION --dir DIR      puts the database back as prepared (after feeding runs)
//   table --results FILE                 prints the table of figures and ratios of a run
const string Usage = """
    usage: prepare --db CONNECTION --out DIR [--accounts 50000] [--roses-per-account 4] [--history-accounts 1000] [--feedings 20]
           reset --db CONNECTION --dir DIR
           table --results FILE
    """;
if (args.Length == 0)
{
    Console.Error.WriteLine(Usage);
    return 2;
}
try
{
    var options = new BenchArguments(args.Skip(1));
    switch (args[0])
    {
        case "prepare":
        {
            var population = new BenchPopulation(
                options.Number("accounts", 50_000), options.Number("roses-per-account", 4),
                options.Number("history-accounts", 1_000), options.Number("feedings", 20));
            var folder = options.Text("out");
            var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            await using (var db = await BenchDatabase.OpenAsync(options.Text("db")))
                await BenchPreparer.PrepareAsync(db, population, now);
            await RequestFiles.WriteAsync(folder, population);
            await File.WriteAllTextAsync(Path.Combine(folder, "prepared-at"), now.ToString(CultureInfo.InvariantCulture));
            Console.WriteLine($"prepared {population.Accounts} accounts, {population.Roses} roses, " +
                $"{Math.Min(population.HistoryAccounts, population.Accounts) * population.RosesPerAccount * population.FeedingsPerRose} feedings; requests in {folder}");
            return 0;
        }
        case "reset":
        {
            var preparedAt = long.Parse(await File.ReadAllTextAsync(Path.Combine(options.Text("dir"), "prepared-at")), CultureInfo.InvariantCulture);
            await using var db = await BenchDatabase.OpenAsync(options.Text("db"));
            await BenchPreparer.ResetAsync(db, preparedAt);
            return 0;
        }
        case "table":
        {
            var lines = await File.ReadAllLinesAsync(options.Text("results"));
            Console.Write(ResultTable.Format(lines.Where(l => l.Length > 0).Select(Measurement.Parse).ToList()));
            return 0;
        }
        default:
            Console.Error.WriteLine(Usage);
            return 2;
    }
}
catch (FormatException e)
{
    Console.Error.WriteLine("server-bench: " + e.Message);
    Console.Error.WriteLine(Usage);
    return 2;
}
