using System.Globalization;

namespace Velloria.FrameBench;

/// <summary>The options of the benches that run the app as processes of their own: <c>--rounds N --cores LIST</c>.</summary>
internal sealed record ProcessRunOptions(int Rounds, string? Cores)
{
    public static ProcessRunOptions Parse(string[] args)
    {
        var rounds = 3;
        string? cores = null;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--rounds": rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--cores": cores = args[i + 1]; break;
                default: throw new ArgumentException("Unknown option " + args[i]);
            }
        }
        return new ProcessRunOptions(rounds, cores);
    }
}
