namespace Velloria.AssetGen;

/// <summary>
/// Developer tool that bakes generated art into the asset folder.
/// Usage: velloria-assetgen splash &lt;output.png&gt;
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "splash")
        {
            SplashGenerator.Generate(args[1]);
            Console.WriteLine($"wrote {args[1]} ({SplashGenerator.OutputWidth}x{SplashGenerator.OutputHeight})");
            return 0;
        }

        Console.Error.WriteLine("usage: velloria-assetgen splash <output.png>");
        return 2;
    }
}
