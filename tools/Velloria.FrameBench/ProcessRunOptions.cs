using System.Globalization;

namespace Velloria.FrameBench;

/// <summary>
/// The options of the benches that run the app as processes of their own: <c>--rounds N --cores LIST</c>, and
/// <c>--compare DLL</c>, another build of the desktop program measured beside this one in each round (the start-up bench).
/// </summary>
internal sealed record ProcessRunOptions(int Rounds, string? Cores, string? Compare = null)
{
    public static ProcessRunOptions Parse(string[] args)
    {
        var rounds = 3;
        string? cores = null;
        string? compare = null;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--rounds": rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--cores": cores = args[i + 1]; break;
                case "--compare": compare = Path.GetFullPath(args[i + 1]); break;
                default: throw new ArgumentException("Unknown option " + args[i]);
            }
        }
        return new ProcessRunOptions(rounds, cores, compare);
    }
}
