using System.Globalization;

namespace Velloria.GardenSeed;

/// <summary>
/// One rose to plant: its genes as the server keeps them (indexes of the gene table, from 1), its feeding streak
/// (0: a seed), how long ago it was last fed and last fused (none: never), and its parents (roses planted before it in
/// the same run, by their number: a fused rose, one generation below the higher of them; 0: a starter).
/// </summary>
public sealed record SeedRose(
    int PetalShape = 1,
    int PetalColor = 1,
    int ScapeShape = 1,
    int LeafShape = 1,
    int Inner = 2,
    int Outer = 2,
    int Streak = 3,
    TimeSpan? FedAgo = null,
    TimeSpan? FusedAgo = null,
    int Parent1 = 0,
    int Parent2 = 0)
{
    /// <summary>
    /// Reads "petal=2,colour=5,stem=1,leaf=3,inner=2,outer=3,streak=4,fed=5h,fused=30h,parents=1+2" (every key optional;
    /// times in hours with "h" or days with "d").
    /// </summary>
    public static SeedRose Parse(string text)
    {
        var rose = new SeedRose();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var pair = part.Split('=', 2, StringSplitOptions.TrimEntries);
            if (pair.Length != 2) throw new FormatException("'" + part + "' is not key=value");
            var (key, value) = (pair[0], pair[1]);
            rose = key switch
            {
                "petal" => rose with { PetalShape = Number(key, value) },
                "colour" or "color" => rose with { PetalColor = Number(key, value) },
                "stem" => rose with { ScapeShape = Number(key, value) },
                "leaf" => rose with { LeafShape = Number(key, value) },
                "inner" => rose with { Inner = Number(key, value) },
                "outer" => rose with { Outer = Number(key, value) },
                "streak" => rose with { Streak = Number(key, value) },
                "fed" => rose with { FedAgo = Age(key, value) },
                "fused" => rose with { FusedAgo = Age(key, value) },
                "parents" => Parents(rose, value),
                _ => throw new FormatException("unknown key '" + key + "' (petal, colour, stem, leaf, inner, outer, streak, fed, fused, parents)"),
            };
        }
        return rose;
    }

    private static SeedRose Parents(SeedRose rose, string value)
    {
        var ids = value.Split('+', StringSplitOptions.TrimEntries);
        if (ids.Length != 2) throw new FormatException("parents must be two rose numbers, e.g. 1+2, not '" + value + "'");
        return rose with { Parent1 = Number("parents", ids[0]), Parent2 = Number("parents", ids[1]) };
    }

    private static int Number(string key, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0
            ? n
            : throw new FormatException(key + " must be a whole number, not '" + value + "'");

    private static TimeSpan Age(string key, string value)
    {
        var unit = value.Length > 0 ? value[^1] : ' ';
        if ((unit == 'h' || unit == 'd')
            && double.TryParse(value[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && n >= 0)
            return unit == 'h' ? TimeSpan.FromHours(n) : TimeSpan.FromDays(n);
        throw new FormatException(key + " must be hours or days ago, e.g. 5h or 2d, not '" + value + "'");
    }
}
