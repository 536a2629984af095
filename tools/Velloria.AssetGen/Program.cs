/*
 * Main picks a generator by the first argument and the exact number of arguments, testing one
 * block after another. A block that matches runs its generator, reports the written paths on
 * standard output and returns 0. Arguments that match no block fall through to the usage text and
 * exit code 2. Exceptions from a generator are not caught here, so they end the process.
 */
using Velloria.AssetGen.Atlas;

namespace Velloria.AssetGen;

/// <summary>
/// Developer tool that bakes generated art into the asset folder.
/// Usage: velloria-assetgen splash &lt;output.png&gt;
///        velloria-assetgen atlas &lt;icon-folder&gt; &lt;output-base&gt; [--preview &lt;preview.png&gt;]
///        velloria-assetgen icon-sheet &lt;icon-folder&gt; &lt;sheet.png&gt;
///        velloria-assetgen sounds &lt;output-folder&gt;
///        velloria-assetgen pictures &lt;icon-folder&gt; &lt;resources-folder&gt;
///        velloria-assetgen rose-gallery &lt;output-folder&gt;
///        velloria-assetgen contact-sheet &lt;picture-folder&gt; &lt;sheet.png&gt;
/// </summary>
internal static class Program
{
    private const string Usage =
        "usage: velloria-assetgen splash <output.png>\n" +
        "       velloria-assetgen atlas <icon-folder> <output-base> [--preview <preview.png>]\n" +
        "       velloria-assetgen icon-sheet <icon-folder> <sheet.png>\n" +
        "       velloria-assetgen pictures <icon-folder> <resources-folder>\n" +
        "       velloria-assetgen rose-gallery <output-folder>\n" +
        "       velloria-assetgen contact-sheet <picture-folder> <sheet.png>";

    private static int Main(string[] args)
    {
        // The length is tested first, so args[0] is read only when it exists.
        if (args.Length == 2 && args[0] == "splash")
        {
            SplashGenerator.Generate(args[1]);
            Console.WriteLine($"wrote {args[1]} ({SplashGenerator.OutputWidth}x{SplashGenerator.OutputHeight})");
            return 0;
        }

        // The preview flag counts only as the fourth argument with a path after it, so four
        // arguments, a flag without its path, end at the usage text.
        if (args.Length is 3 or 5 && args[0] == "atlas" && (args.Length == 3 || args[3] == "--preview"))
        {
            var preview = args.Length == 5 ? args[4] : null;
            // The second argument is a base name without extension, as the message below adds .png
            // and .json to it.
            var layout = AtlasGenerator.Generate(args[1], args[2], preview);
            Console.WriteLine($"wrote {args[2]}.png ({layout.Width}x{layout.Height}, {layout.Sprites.Count} sprites) and {args[2]}.json");
            if (preview is not null) Console.WriteLine($"wrote {preview}");
            return 0;
        }

        if (args.Length == 3 && args[0] == "icon-sheet")
        {
            IconSheet.Render(args[1], args[2]);
            Console.WriteLine($"wrote {args[2]}");
            return 0;
        }

        if (args.Length == 3 && args[0] == "pictures")
        {
            // The caller names only the resources root, and the subfolders and file names under it
            // are fixed here.
            Pictures.ShopPictures.Generate(args[1], Path.Combine(args[2], "UI", "Shop"));
            Pictures.ArTargetPicture.Generate(Path.Combine(args[2], "AR", "Target.png"));
            Pictures.ContactShadowPicture.Generate(Path.Combine(args[2], "AR", "ContactShadow.png"));
            return 0;
        }

        if (args.Length == 2 && args[0] == "rose-gallery")
        {
            // Render returns its list once the whole gallery is done, so a failure midway prints
            // none of the names.
            foreach (var file in Roses.RoseGallery.Render(args[1])) Console.WriteLine($"wrote {file}");
            return 0;
        }

        if (args.Length == 3 && args[0] == "contact-sheet")
        {
            Roses.ContactSheet.Render(args[1], args[2]);
            Console.WriteLine($"wrote {args[2]}");
            return 0;
        }

        if (args.Length == 2 && args[0] == "sounds")
        {
            foreach (var file in SoundGenerator.Generate(args[1])) Console.WriteLine($"wrote {file}");
            return 0;
        }

        // Goes to the error stream, which keeps standard output for the list of written files.
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
