/*
 * Renders roses in a hidden window and judges the pictures by counting and comparing pixels, so
 * rough thresholds stand in for stored reference images. The tests share one RoseWindow, and each
 * scene starts by clearing what the previous one left. Scene code goes through window.Run onto the
 * window's own thread, while the pixel checks run on the test's thread over captured frames. Shoot
 * and the local After both clear, build, capture and keep a picture, and After also lets time pass
 * first. Drawn measures one picture against the backdrop; Difference and Changed measure two
 * pictures against each other. The last test measures memory instead of pixels.
 */
using System.Numerics;
using Velloria.App.Roses;
using Velloria.Engine;
using Velloria.Engine.Hosting;

namespace Velloria.App.Tests.Roses.ModelsPreview;

/// <summary>
/// Roses assembled from their real part models and drawn by the desktop renderer. With VELLORIA_TEST_SHOTS
/// naming a folder the pictures are kept there to be looked at.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RoseGalleryTests(RoseWindow window) : IClassFixture<RoseWindow>
{
    /// <summary>
    /// Small gene numbers that RoseStudio.Rose turns into row ids: the first set becomes stem 2001,
    /// petals 1002, stamen 102, colour 1302 and leaf 3201, with 2 inner and 3 outer layers. The
    /// names serve only picture files and failure messages. Any two sets must differ enough to pass
    /// the pairwise comparison on the main page, so a new set has to look distinct from the others.
    /// </summary>
    private static readonly (string Name, int Stem, int Petals, int Colour, int Leaf, int Inner, int Outer)[] Sets =
    [
        ("spiral-scarlet", 1, 2, 2, 1, 2, 3),
        ("cupped-blush", 2, 1, 3, 2, 3, 2),
        ("quartered-apricot", 3, 3, 6, 3, 2, 4),
        ("ruffled-lilac", 4, 4, 10, 4, 3, 3),
        ("starry-golden", 1, 5, 7, 2, 2, 4),
        ("heart-garnet", 2, 6, 1, 1, 1, 3),
    ];

    private static readonly (Vector3 Eye, Vector3 Target) MainView = (RoseStudio.MainEye, RoseStudio.MainTarget);

    /// <summary>
    /// Takes one picture of a fresh scene. Clear comes first because it fails the test with the
    /// start error when no window could be opened, before World is touched, and because roots from
    /// the last scene would otherwise be in the picture too.
    /// </summary>
    private CapturedFrame Shoot(string name, Action<World> scene)
    {
        window.Clear();
        window.Run(() => scene(window.World));
        var shot = window.Capture();
        RoseWindow.Keep(shot, name);
        return shot;
    }

    /// <summary>
    /// The tolerance of 0.03 is a little over 7 steps of 255, so a red of 35 to 49 still counts as
    /// the backdrop's 42. All three channels must be close; alpha is not looked at.
    /// </summary>
    private static bool IsBackdrop(Color c) =>
        MathF.Abs(c.R - RoseStudio.Backdrop.R) < 0.03f && MathF.Abs(c.G - RoseStudio.Backdrop.G) < 0.03f && MathF.Abs(c.B - RoseStudio.Backdrop.B) < 0.03f;

    /// <summary>Pixels that are not the backdrop, inside the box (x0, y0)..(x1, y1) of the picture.</summary>
    private static int Drawn(CapturedFrame f, int x0, int y0, int x1, int y1)
    {
        // The upper bounds are exclusive, so passing the width and height of the picture covers it
        // whole without reading past the edge.
        var n = 0;
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
            if (!IsBackdrop(f.At(x, y))) n++;
        return n;
    }

    /// <summary>The mean difference of two pictures of one size, 0 (same) to 1.</summary>
    private static float Difference(CapturedFrame a, CapturedFrame b)
    {
        var sum = 0.0;
        // Four bytes make one pixel and the fourth, alpha, is skipped. The loop is bounded by the
        // first picture alone, so both must have the same size.
        for (var i = 0; i < a.Rgba.Length; i += 4)
            sum += Math.Abs(a.Rgba[i] - b.Rgba[i]) + Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) + Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]);
        // Divides by the largest possible sum, three channels of 255 for each pixel. In a picture
        // of 100 pixels, one channel of one pixel going from 0 to 255 gives 255 / 76500, about
        // 0.0033.
        return (float)(sum / (a.Rgba.Length / 4 * 3 * 255.0));
    }

    /// <summary>Pixels that differ clearly between two pictures of one size.</summary>
    private static int Changed(CapturedFrame a, CapturedFrame b)
    {
        var n = 0;
        // The three channel differences are added before the test against 40: a shift of 14 in
        // each channel gives 42 and counts, while 13 in each gives 39 and does not. This keeps
        // slight shading noise out of the count.
        for (var i = 0; i < a.Rgba.Length; i += 4)
            if (Math.Abs(a.Rgba[i] - b.Rgba[i]) + Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) + Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]) > 40) n++;
        return n;
    }

    [Fact]
    public void On_the_main_page_a_rose_stands_in_the_middle_third_and_different_genes_give_different_roses()
    {
        // ToList draws the pictures once, here. Left lazy, the query would render the scenes again
        // on each pass over it below.
        var shots = Sets.Select(s => Shoot("main-" + s.Name, w =>
        {
            RoseStudio.Stage(w, MainView.Eye, MainView.Target);
            RoseStudio.Build(w, RoseStudio.Rose(s.Stem, s.Petals, s.Colour, s.Leaf, s.Inner, s.Outer), Vector3.Zero);
        })).ToList();

        // Whole-number division gives 150 and 266, so the middle box runs from x 75 to 375 and y
        // 266 to 532, and the edge bands are the top and bottom 133 rows.
        const int w3 = RoseWindow.Width / 3, h3 = RoseWindow.Height / 3;
        foreach (var (shot, set) in shots.Zip(Sets))
        {
            // The bloom, stem and leaves cover a good part of the middle of the page and nothing of its edges.
            var middle = Drawn(shot, w3 / 2, h3, RoseWindow.Width - w3 / 2, 2 * h3);
            Assert.True(middle > 6000, $"{set.Name}: {middle} pixels of rose in the middle of the page");
            // Both counts are zero or more, so their sum is zero only when both bands are empty.
            // The left and right edges are not measured.
            Assert.Equal(0, Drawn(shot, 0, 0, RoseWindow.Width, h3 / 2) + Drawn(shot, 0, RoseWindow.Height - h3 / 2, RoseWindow.Width, RoseWindow.Height));
        }
        // Compares each pair once, 15 pairs for six sets. The limit of 0.004 is low because the
        // backdrop, equal in both pictures, fills much of the page and pulls the mean down.
        for (var i = 0; i < shots.Count; i++)
            for (var j = i + 1; j < shots.Count; j++)
                Assert.True(Difference(shots[i], shots[j]) > 0.004f, $"{Sets[i].Name} and {Sets[j].Name} look alike ({Difference(shots[i], shots[j]):P2})");
    }

    [Fact]
    public void Icons_show_the_rose_or_its_seed_whole_on_a_clear_background()
    {
        window.Clear();
        // The order matters to the checks at the end: 0 to 5 are the sets, 6 is a rose with no
        // feeding, which is drawn as its seed, and 7 and 8 have petalClose at 0 and 2.
        var roses = Sets.Select(s => RoseStudio.Rose(s.Stem, s.Petals, s.Colour, s.Leaf, s.Inner, s.Outer))
            .Append(RoseStudio.Rose(1, 2, 2, 1, feeding: 0))
            .Append(RoseStudio.Rose(4, 2, 11, 3, 3, 4, close: 0))
            .Append(RoseStudio.Rose(3, 4, 9, 4, 3, 4, close: 2))
            .ToList();
        // ToList has to stay inside Run. A lazy query handed back would create the icons on the
        // test's thread, away from the one that owns OpenGL.
        var icons = window.Run(() => roses.Select(FlowerModule.Instance.CreateFlowerIcon).ToList());
        var pictures = icons.Select(i => window.Capture(i.OutTexture)).ToList();
        // Nine pictures at three to a row make a sheet of 768 by 768. It is kept before the
        // checks, so it is there to look at when one of them fails.
        RoseWindow.Keep(RoseWindow.Sheet(pictures, 3), "icons");

        foreach (var (picture, i) in pictures.Select((p, i) => (p, i)))
        {
            Assert.Equal((256, 256), (picture.Width, picture.Height));
            // Clear all round the edge, the model standing in the middle.
            for (var k = 0; k < 256; k += 5)
                foreach (var (x, y) in new[] { (k, 0), (k, 255), (0, k), (255, k) })
                    Assert.True(picture.At(x, y).A < 0.05f, $"icon {i}: the edge at ({x}, {y}) is drawn on");
            // Counts nearly solid pixels in the middle half of the width, 128 by 256 or 32768 in
            // all, so the limit of 3000 asks for about a tenth of that strip.
            var opaque = 0;
            for (var y = 0; y < 256; y++)
                for (var x = 64; x < 192; x++)
                    if (picture.At(x, y).A > 0.9f) opaque++;
            Assert.True(opaque > 3000, $"icon {i}: only {opaque} pixels of rose");
        }
        Assert.True(Difference(pictures[0], pictures[1]) > 0.01f);
        Assert.True(Difference(pictures[0], pictures[6]) > 0.01f, "the seed's icon looks like a rose's");
    }

    [Fact]
    public void Effects_show_over_the_rose_and_over_the_fuse_page()
    {
        // Lets the effect play before the picture: seconds become frames at 60 to the second, so
        // 0.5 steps 30 and 2.5 steps 150. Building and stepping share one Run, so both happen on
        // the window's thread.
        CapturedFrame After(string name, double seconds, Action<World> scene)
        {
            window.Clear();
            window.Run(() =>
            {
                scene(window.World);
                window.Host.Step((int)(seconds * 60));
            });
            var shot = window.Capture();
            RoseWindow.Keep(shot, name);
            return shot;
        }

        // The same rose and camera for each effect, so that a pixel differing from the plain
        // picture can be put down to the effect.
        GameObject Rose(World w)
        {
            RoseStudio.Stage(w, MainView.Eye, MainView.Target);
            return RoseStudio.Build(w, RoseStudio.Rose(1, 2, 2, 1, 2, 3), Vector3.Zero);
        }

        var plain = After("effect-none", 0.5, w => Rose(w));
        var bloom = After("effect-fullbloom", 2.5, w =>
        {
            var rose = Rose(w);
            var top = rose.GetComponentInChildren<FlowerSetting>()!.PetalTransform!;
            Velloria.App.Resources.ResourceManager.Instance.GetResourceById(FlowerModule.FullBloomResId, top);
        });
        var water = After("effect-water", 0.9, w =>
        {
            Rose(w);
            Velloria.App.Resources.ResourceManager.Instance.GetResourceById(24);
        });
        // The effect is a root of its own rather than a child of the rose, so it is placed by hand
        // 38 units above the origin where the rose stands.
        var feed = After("effect-feed", 0.5, w =>
        {
            Rose(w);
            var fx = EngineContext.Running.World.Instantiate(EngineContext.Running.Resources.LoadTemplate("Model/Prefab/FuseEffect01")!);
            fx.Transform.Position = new Vector3(0, 38, 0);
        });
        // No rose is built here, so whatever is not backdrop comes from the effect. That is why
        // the check below uses Drawn and not a comparison with the plain picture.
        var fuse = After("effect-fuse", 0.7, w =>
        {
            var ui = new GameObject("UI") { Layer = RenderLayers.UI };
            ui.AddComponent<Velloria.Engine.Ui.UiRoot>();
            w.AddRoot(ui);
            RoseStudio.Stage(w, MainView.Eye, MainView.Target);
            w.Instantiate(EngineContext.Running.Resources.LoadTemplate("Model/Prefab/FuseEffect")!, ui.Transform);
        });
        foreach (var (name, shot) in new[] { ("full bloom", bloom), ("watering", water), ("feeding", feed) })
            Assert.True(Changed(plain, shot) > 1500, $"{name} shows hardly anything ({Changed(plain, shot)} pixels)");
        Assert.True(Drawn(fuse, 0, 0, fuse.Width, fuse.Height) > 5000, "the fuse effect shows nothing over the page");
    }

    [Fact]
    public void Close_ups_of_blooms_stems_leaves_and_the_seed_show_each_part()
    {
        // Reads the petal attach point from the stem's template, so the camera can be aimed before
        // the rose is built. The offset serves as a world position because the rose is built at
        // the origin.
        static Vector3 Top(int stem) =>
            EngineContext.Running.Resources.LoadTemplate("Models/Rose/Stem" + (2000 + stem))!.GetComponent<FlowerSetting>()!.PetalTransform!.LocalPosition;

        var shots = new List<(string Name, CapturedFrame Shot)>();
        foreach (var s in Sets)
            shots.Add((s.Name, Shoot("close-" + s.Name, w =>
            {
                var top = Top(s.Stem);
                RoseStudio.Stage(w, top + new Vector3(0, 20, -52), top + new Vector3(0, 4, 0));
                RoseStudio.Build(w, RoseStudio.Rose(s.Stem, s.Petals, s.Colour, s.Leaf, s.Inner, s.Outer), Vector3.Zero);
            })));
        shots.Add(("layers", Shoot("layers", w =>
        {
            RoseStudio.Stage(w, new Vector3(0, 44, -100), new Vector3(0, 0, 0));
            // Inner and outer layer counts from sparse to full, drawn top to bottom at y 22, 0 and
            // -22.
            var counts = new[] { (1, 1), (2, 2), (3, 4) };
            for (var i = 0; i < 3; i++)
                RoseStudio.Bloom(w, RoseStudio.Rose(1, 2, 2, 1, counts[i].Item1, counts[i].Item2), new Vector3(0, 22 - i * 22, 0));
        })));
        shots.Add(("states", Shoot("states", w =>
        {
            // The loop index is passed as petalClose, so states 0, 1 and 2 stand at y 24, 0 and
            // -24.
            RoseStudio.Stage(w, new Vector3(0, 40, -120), Vector3.Zero);
            for (var i = 0; i < 3; i++)
                RoseStudio.Bloom(w, RoseStudio.Rose(1, 2, 2, 1, 2, 3, close: i), new Vector3(0, 24 - i * 24, 0));
        })));
        shots.Add(("stems", Shoot("stems", w =>
        {
            // Stems 1 to 4, each with the leaf of the same number, stand at x -33, -11, 11 and 33,
            // centred on the camera's line.
            RoseStudio.Stage(w, new Vector3(0, 30, -230), new Vector3(0, 20, 0));
            for (var i = 0; i < 4; i++)
                RoseStudio.Build(w, RoseStudio.Rose(i + 1, 2, 2, i + 1), new Vector3(i * 22 - 33, 0, 0));
        })));
        shots.Add(("leaves", Shoot("leaves", w =>
        {
            // Leaf genes 3201 to 3204 go down the page at y 18, 7, -4 and -15, pitched by 0.7
            // radians.
            RoseStudio.Stage(w, new Vector3(0, 30, -60), Vector3.Zero);
            for (var i = 0; i < 4; i++)
                RoseStudio.Part(w, 3201 + i, new Vector3(-6, 18 - i * 11, 0), Quaternion.CreateFromYawPitchRoll(0, -0.7f, 0));
        })));
        shots.Add(("seed", Shoot("seed", w =>
        {
            RoseStudio.Stage(w, MainView.Eye, MainView.Target);
            var seed = Velloria.App.Resources.ResourceManager.Instance.GetResourceById(FlowerModule.SeedResId)!;
            seed.Transform.LocalPosition = FlowerModule.SeedPosition;
        })));

        // The seed is small and seen from the main page's distance, so it has a lower limit than
        // the rest.
        foreach (var (name, shot) in shots)
            Assert.True(Drawn(shot, 0, 0, shot.Width, shot.Height) > (name == "seed" ? 800 : 5000), name + " shows nothing");
    }

    [Fact]
    public void Steady_frames_with_a_rose_on_screen_allocate_nothing()
    {
        window.Clear();
        // Everything runs inside one Run because the allocation counter covers only the calling
        // thread, which must be the one that steps the frames.
        var allocated = window.Run(() =>
        {
            RoseStudio.Stage(window.World, MainView.Eye, MainView.Target);
            RoseStudio.Build(window.World, RoseStudio.Rose(1, 2, 2, 1, 2, 3), Vector3.Zero);
            // Meshes uploaded, petals eased open (their longest transition is 3.4 s), and the GPU meshes of the scenes
            // drawn before this one let go (after 600 idle frames).
            window.Host.Step(660);
            // Read only after the 660 warm-up frames, which is 60 more than the idle limit and
            // well past the 204 frames that 3.4 s takes. A shorter warm-up would count one-time
            // work as steady cost.
            var before = GC.GetAllocatedBytesForCurrentThread();
            window.Host.Step(300);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });
        // The bytes are the total over 300 frames, so even a single small allocation in one of
        // them fails the test.
        Assert.Equal(0, allocated);
    }
}
