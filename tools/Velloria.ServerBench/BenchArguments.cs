/*
 * Reads "--name value" pairs into a dictionary once, in the constructor, and answers lookups from
 * it. Malformed pairs and missing required options both raise FormatException, which the program's
 * entry point catches to print the usage and return 2.
 */
using System.Globalization;

namespace Velloria.ServerBench;

/// <summary>The options of a command line, "--name value" each, read by name.</summary>
public sealed class BenchArguments
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public BenchArguments(IEnumerable<string> args)
    {
        using var e = args.GetEnumerator();
        while (e.MoveNext())
        {
            var name = e.Current;
            if (!name.StartsWith("--", StringComparison.Ordinal))
                throw new FormatException("expected an option, found '" + name + "'");
            if (!e.MoveNext())
                throw new FormatException(name + " needs a value");
            // The key drops the leading dashes, so "--roses-per-account 4" is read back as
            // "roses-per-account"; a repeated option keeps its last value.
            values[name[2..]] = e.Current;
        }
    }

    public string Text(string name) =>
        values.TryGetValue(name, out var value) ? value : throw new FormatException("--" + name + " is needed");

    public string Text(string name, string fallback) => values.GetValueOrDefault(name, fallback);

    public int Number(string name, int fallback) =>
        values.TryGetValue(name, out var value) ? int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture) : fallback;
}
