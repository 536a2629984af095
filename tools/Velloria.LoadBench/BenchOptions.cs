/*
 * Turns the benchmark's arguments into an immutable record that LoadBenchmark reads for its
 * database, phase length and flood size. Parse starts from the defaults and replaces one property
 * per option, so a repeated option keeps its last value.
 */
using System.Globalization;

namespace Velloria.LoadBench;

/// <summary>The benchmark's command line.</summary>
internal sealed record BenchOptions(string? PostgresConnectionString, int Seconds, int FloodConnections, int FloodThreads, bool Spoofing)
{
    public const string Usage = """
        Velloria.LoadBench: one signed-in user's game requests, alone and under a flood of code requests.

        Usage: Velloria.LoadBench [options]
          --pg CONNECTION     run on PostgreSQL (a fresh schema in that database, dropped at the end);
                              default: a SQLite file in a fresh folder
          --seconds N         length of each measured phase (default 10)
          --connections N     connections of the flood (default 128)
          --threads N         threads of wrk (default 4)
          --no-spoof          leave out the flood from many addresses (the server is then started without --known-proxy)
        """;

    /// <summary>
    /// A null result has two meanings, told apart by error: null error means help was asked for,
    /// and the program prints the usage and exits with 0; otherwise it exits with 2.
    /// </summary>
    public static BenchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var options = new BenchOptions(null, 10, 128, 4, true);
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (name == "--no-spoof")
            {
                options = options with { Spoofing = false };
                continue;
            }
            // Tested before the name is looked up, so the read of the value below stays in range.
            // An unknown option in last place is therefore reported as needing a value.
            if (name is "--help" or "-h" || i + 1 >= args.Count)
            {
                error = name is "--help" or "-h" ? null : $"{name} needs a value.";
                return null;
            }
            // Steps onto the value here, and the loop's own increment then moves to the next name.
            var value = args[++i];
            switch (name)
            {
                case "--pg": options = options with { PostgresConnectionString = value }; break;
                case "--seconds": options = options with { Seconds = Number(value) }; break;
                case "--connections": options = options with { FloodConnections = Number(value) }; break;
                case "--threads": options = options with { FloodThreads = Number(value) }; break;
                default:
                    error = $"Unknown option {name}.";
                    return null;
            }
        }
        return options;
    }

    /// <summary>
    /// NumberStyles.None takes bare digits, so "+5", "-5" and " 5" are refused, as are 0 and
    /// numbers too large for an int.
    /// </summary>
    private static int Number(string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new ArgumentException($"{value} is not a positive whole number.");
}
