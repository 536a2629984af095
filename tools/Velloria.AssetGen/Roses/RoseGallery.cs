using System.Globalization;
using System.Numerics;
using Velloria.App.Net;
using Velloria.App.Resources;
using Velloria.App.Roses;
using Velloria.App.Tables;
using Velloria.Engine.Hosting;

namespace Velloria.AssetGen.Roses;

/// <summary>
/// Pictures of the app's roses for review: every petal gene in the lightest, a middle and the darkest
/// petal colour of the gene table on the main page's stage (with the glow the page puts behind the bloom), a close-up of each petal gene's bloom, one
/// rose at each growth stage, and the icons the list screens show. Each picture is a PNG named after what
/// it shows, in the output folder; <see cref="ContactSheet"/> lays them out on one sheet.
/// </summary>
internal static class RoseGallery
{
    /// <summary>The main page's window size in pixels.</summary>
    public const int PageWidth = 450, PageHeight = 800;

    /// <summary>Feeding streaks that show each growth stage: a seed, a bud, opening, full, full with the ornament.</summary>
    private static readonly (string Name, int Streak)[] Stages = [("0-seed", 0), ("1-bud", 3), ("2-opening", 10), ("3-full", 40), ("4-ornament", 120)];

    /// <summary>The part of the main page's picture where the rose stands (x, y, width, height in pixels).</summary>
    private static readonly (int X, int Y, int W, int H) RoseArea = (45, 130, 360, 490);

    public static IReadOnlyList<string> Render(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        using var studio = new RoseStudio(PageWidth, PageHeight);
        var genes = TableManager.Instance.GetTable<FlowerGENE>();
        var petalShapes = genes.Where(g => g.Type == "petalShape").Select(g => g.ID).ToList();
        var colours = PickColours(genes.Where(g => g.Type == "petalColor").ToList());

        void Save(string name, CapturedFrame frame)
        {
            var path = Path.Combine(folder, name + ".png");
            File.WriteAllBytes(path, frame.EncodePng());
            written.Add(path);
        }

        for (var i = 0; i < petalShapes.Count; i++)
        {
            foreach (var (label, colour) in colours)
            {
                studio.Clear();
                studio.MainStage();
                studio.Rose(Rose(petalShapes[i], colour, i, streak: 40), backdrop: true);
                Save($"gene-{petalShapes[i]}_{label}", Crop(studio.Capture(), RoseArea));
            }
        }

        foreach (var (i, shape) in petalShapes.Select((s, i) => (i, s)))
        {
            studio.Clear();
            var rose = studio.Rose(Rose(shape, colours[1].Id, i, streak: 40));
            var top = BloomCentre(rose);
            studio.CloseUp(top + new Vector3(0, 5, -40), top + new Vector3(0, 0.5f, 0));
            Save($"close_{shape}", studio.Capture());
        }

        // A watered rose: the beads of the watering on its petals, three seconds after the answer.
        {
            studio.Clear();
            var rose = studio.Rose(Rose(1002, colours[1].Id, 0, streak: 40));
            var stem = rose.GetComponentInChildren<FlowerSetting>()!.GameObject;
            var life = stem.AddComponent<RoseLife>();
            life.Water(secondsAgo: 3f);
            studio.Host.Step();
            var top = BloomCentre(rose);
            studio.CloseUp(top + new Vector3(0, 12, -30), top + new Vector3(0, 0.5f, 0));
            Save("close_watered", studio.Capture());
        }

        foreach (var (name, streak) in Stages)
        {
            studio.Clear();
            studio.MainStage();
            studio.Rose(Rose(1002, colours[1].Id, 0, streak), backdrop: true);
            Save("stage_" + name, Crop(studio.Capture(), RoseArea));
        }

        studio.Clear();
        var icons = petalShapes.Select((shape, i) => FlowerModule.Instance.CreateFlowerIcon(Rose(shape, colours[i % 3].Id, i, streak: 40)))
            .Concat(Stages.Select(s => FlowerModule.Instance.CreateFlowerIcon(Rose(1002, colours[1].Id, 0, s.Streak))))
            .ToList();
        for (var i = 0; i < icons.Count; i++)
            Save("icon_" + (i < petalShapes.Count ? petalShapes[i].ToString(CultureInfo.InvariantCulture) : Stages[i - petalShapes.Count].Name), studio.Capture(icons[i].OutTexture));
        return written;
    }

    /// <summary>The part <paramref name="area"/> of a picture.</summary>
    internal static CapturedFrame Crop(CapturedFrame frame, (int X, int Y, int W, int H) area)
    {
        var (x0, y0) = (Math.Clamp(area.X, 0, frame.Width - 1), Math.Clamp(area.Y, 0, frame.Height - 1));
        var w = Math.Min(area.W, frame.Width - x0);
        var h = Math.Min(area.H, frame.Height - y0);
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++) Array.Copy(frame.Rgba, ((y0 + y) * frame.Width + x0) * 4, rgba, y * w * 4, w * 4);
        return new CapturedFrame(w, h, rgba, frame.FrameCount);
    }

    /// <summary>The lightest, a middle and the darkest petal colour of the table, by luminance.</summary>
    internal static (string Label, int Id)[] PickColours(IReadOnlyList<FlowerGENE> colours)
    {
        var sorted = colours.OrderBy(c => Luminance(FlowerModule.HexToColor(c.Content))).ToList();
        return [("light", sorted[^1].ID), ("middle", sorted[sorted.Count / 2].ID), ("dark", sorted[0].ID)];
    }

    private static double Luminance(Velloria.Engine.Color c)
    {
        static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }

    /// <summary>A rose of the petal gene, colour row and streak, on one of the stems and leaves (by <paramref name="variety"/>), as the account copy holds it.</summary>
    internal static RoseData Rose(int petalShape, int petalColour, int variety, int streak) => new()
    {
        id = petalShape * 100 + variety,
        petalShape = petalShape,
        stamenShape = petalShape - 900,
        petalColor = petalColour,
        scapeShape = 2001 + variety % 4,
        leafShape = 3201 + variety % 4,
        petalCountInner = 1 + (variety + 1) % 3,
        petalCountOuter = 2 + variety % 3,
        petalClose = 1,
        feedingContinues = streak,
    };

    /// <summary>Where the bloom of a built rose stands (the petal attach point of its stem).</summary>
    private static Vector3 BloomCentre(Velloria.Engine.GameObject rose)
    {
        var setting = rose.GetComponentInChildren<FlowerSetting>();
        return setting?.PetalTransform?.Position ?? new Vector3(0, 28, 0);
    }
}
