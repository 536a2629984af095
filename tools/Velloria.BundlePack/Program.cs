/*
 * Runs one pack from the command line and turns the outcome into an exit code: 0 when packed, 1
 * for a caught file or JSON error, 2 for a wrong argument count.
 */
namespace Velloria.BundlePack;

/// <summary>
/// Developer tool that packs asset bundles and the resource list.
/// Usage: velloria-bundlepack &lt;source-folder&gt; &lt;output-folder&gt;
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: velloria-bundlepack <source-folder with bundles.json> <output-folder>");
            return 2;
        }
        try
        {
            var written = BundlePacker.Pack(args[0], args[1]);
            foreach (var file in written) Console.WriteLine("wrote " + file);
            Console.WriteLine("wrote " + Path.Combine(args[1], BundlePacker.ResourceListPath));
            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            // Bundles written before the failure stay in the output folder, though no "wrote" line
            // names them.
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }
}
