using System.Globalization;
using Velloria.App.Net;

namespace Velloria.FrameBench;

/// <summary>What the bench measures: the window, the frames, the seconds of paced runs, and the rose on the main page.</summary>
internal sealed class BenchOptions
{
    public int Width { get; init; } = 450;

    public int Height { get; init; } = 800;

    /// <summary>Frames run before measuring (meshes uploaded, caches settled).</summary>
    public int WarmupFrames { get; init; } = 300;

    public int Frames { get; init; } = 300;

    /// <summary>Seconds a paced mode settles before it measures, and the seconds it measures.</summary>
    public double SettleSeconds { get; init; } = 3;

    public double Seconds { get; init; } = 6;

    /// <summary>Modes each, run in turn.</summary>
    public int Rounds { get; init; } = 3;

    /// <summary>The figures to measure (all when empty).</summary>
    public IReadOnlyList<string> Figures { get; init; } = [];

    /// <summary>
    /// The rose on show, as the server sends it: the most triangles a rose has (ruffled petals with their finest
    /// edges, three inner and four outer layers, the thorned stem), in the darkest colour (which has the glow
    /// behind it), fed 40 days (full grown).
    /// </summary>
    public RoseData Rose { get; init; } = new()
    {
        id = 1, petalShape = 4, stamenShape = 4, petalColor = 12, scapeShape = 2, leafShape = 2,
        petalCountInner = 3, petalCountOuter = 4, petalClose = 1, feedingContinues = 40,
    };

    /// <summary>Reads <c>--frames N --rounds N --size WxH --seconds S --settle S --figures a,b</c>.</summary>
    public static BenchOptions Parse(IReadOnlyList<string> args)
    {
        int frames = 300, rounds = 3, width = 450, height = 800;
        double seconds = 6, settle = 3;
        string[] figures = [];
        for (var i = 0; i + 1 < args.Count; i += 2)
        {
            var value = args[i + 1];
            switch (args[i])
            {
                case "--frames": frames = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--rounds": rounds = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = double.Parse(value, CultureInfo.InvariantCulture); break;
                case "--settle": settle = double.Parse(value, CultureInfo.InvariantCulture); break;
                case "--figures": figures = value.Split(',', StringSplitOptions.RemoveEmptyEntries); break;
                case "--size":
                    var wh = value.Split('x');
                    (width, height) = (int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture));
                    break;
                default: throw new ArgumentException("Unknown option " + args[i]);
            }
        }
        return new BenchOptions { Frames = frames, Rounds = rounds, Width = width, Height = height, Seconds = seconds, SettleSeconds = settle, Figures = figures };
    }
}
