/*
 * Parse turns each sample line into a name, its labels and a number, and Value then looks one
 * sample up in that list, so a test can assert on a single metric.
 */
using System.Globalization;

namespace Velloria.Server.Tests.Support;

/// <summary>One Prometheus scrape read into its samples: "name{label="value",...} number" lines.</summary>
internal sealed record Scrape(string Text, IReadOnlyList<(string Name, IReadOnlyDictionary<string, string> Labels, double Value)> Samples)
{
    public static Scrape Parse(string text)
    {
        var samples = new List<(string, IReadOnlyDictionary<string, string>, double)>();
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (line.StartsWith('#'))
                continue;
            var open = line.IndexOf('{');
            // Label values may hold spaces, so the number is taken after the last one; a line must
            // therefore end with its value, not a timestamp.
            var space = line.LastIndexOf(' ');
            var name = open < 0 ? line[..space] : line[..open];
            var labels = new Dictionary<string, string>();
            if (open >= 0)
            {
                var body = line[(open + 1)..line.LastIndexOf('}')];
                // Splitting at quote and comma together keeps commas inside values: a="x,y",b="z"
                // gives a="x,y and b="z", and Trim removes the quotes left over.
                foreach (var pair in body.Split("\",", StringSplitOptions.RemoveEmptyEntries))
                {
                    var equals = pair.IndexOf('=');
                    labels[pair[..equals]] = pair[(equals + 1)..].Trim('"');
                }
            }
            samples.Add((name, labels, double.Parse(line[(space + 1)..], CultureInfo.InvariantCulture)));
        }
        return new Scrape(text, samples);
    }

    /// <summary>The value of the one sample of <paramref name="name"/> with these labels (others may be there too); null when there is none.</summary>
    public double? Value(string name, params (string Label, string Value)[] labels)
    {
        // Without labels, every sample of that name matches, so a metric with several series needs
        // enough labels to single one out, or the assertion fails.
        var found = Samples.Where(s => s.Name == name && labels.All(l => s.Labels.TryGetValue(l.Label, out var v) && v == l.Value)).ToList();
        Assert.True(found.Count <= 1, $"{found.Count} samples of {name} match.");
        return found.Count == 0 ? null : found[0].Value;
    }
}
