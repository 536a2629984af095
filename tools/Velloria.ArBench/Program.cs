namespace Velloria.ArBench;

/// <summary>
/// Measures the card tracker on pictures of a synthetic camera at 640×480, or writes a recorded
/// sequence of them. Usage: velloria-arbench bench [--quick] | record FOLDER [--frames N].
/// </summary>
internal static class Program
{
    private const string Usage = "usage: velloria-arbench bench [--quick]\n       velloria-arbench record FOLDER [--frames N]";

    private static int Main(string[] args)
    {
        var card = Path.Combine(AppContext.BaseDirectory, "Target.png");
        if (args.Length >= 1 && args[0] == "bench")
            return Bench.Run(card, quick: args.Contains("--quick"));
        if (args.Length >= 3 && args[0] == "probe")
            return Probe.Run(card, double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture), args.Length > 3 ? args[3] : null);
        if (args.Length >= 2 && args[0] == "record")
        {
            var frames = 150;
            var i = Array.IndexOf(args, "--frames");
            if (i > 0 && (i + 1 >= args.Length || !int.TryParse(args[i + 1], out frames) || frames <= 0))
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }
            Recorder.Write(card, args[1], frames);
            return 0;
        }
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
