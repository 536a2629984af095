using Velloria.App.Ar;
using Velloria.App.Core;
using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.App.Tests.MainScreen;
using Velloria.App.Ui;
using Velloria.App.Ui.Screens;
using Velloria.Engine;
using Velloria.Engine.Ar;
using Velloria.Engine.Scene3D;
using Velloria.Engine.Ui;

namespace Velloria.App.Tests.Ar;

public class ArScreenTests
{
    private static ARPageUILogic Ar => UIManager.GetUILogic<ARPageUILogic>()!;

    private static ARModule Module => ARModule.Instance;

    /// <summary>A rose of the shipped genes as the server sends them (indexes), fed <paramref name="streak"/> days in a row.</summary>
    private static RoseData Rose(int streak, int id = MainPage.RoseId) => new()
    {
        id = id, feedingContinues = streak, lastFeeding = null,
        scapeShape = 1, petalShape = 2, petalColor = 1, stamenShape = 5, leafShape = 1,
        petalCountInner = 2, petalCountOuter = 3, petalClose = 3,
    };

    private static MainPage OpenAr(params RoseData[] roses)
    {
        var page = new MainPage();
        page.Show(waterNum: 1, roses);
        page.Ui.Click("ARButton");
        page.Engine.Host.Step();
        return page;
    }

    private static bool Blurred => AppMain.Ins.PostCamBlur!.Enabled;

    private static IEnumerable<GameObject> Below(GameObject go) =>
        go.Transform.Children.SelectMany(c => new[] { c.GameObject }.Concat(Below(c.GameObject)));

    [Theory]
    [InlineData(0, false)]
    [InlineData(99, false)]
    [InlineData(150, true)]
    public void The_current_rose_stands_on_the_card_as_a_full_model_and_carries_the_full_bloom_from_a_streak_of_100(int streak, bool fullBloom)
    {
        using var page = OpenAr(Rose(streak));

        Assert.True(Ar.IsShow);
        var arRoot = AppMain.Ins.ARRoot!.Transform;
        Assert.Same(arRoot, Module.ARCamera!.Transform.Parent);
        Assert.Same(arRoot, Module.Imagetarge!.Transform.Parent);
        var target = Module.Imagetarge.GetComponent<ImageTarget>()!;
        var stem = Module.currentShowFlowerObj!;
        Assert.Same(target.Anchor!.Transform, stem.Transform.Parent);
        // The full model, also for a rose never fed: a stem with its petals, stamen and leaves, and no seed.
        Assert.Equal("Stem2001", stem.Name);
        var parts = Below(stem).Select(g => g.Name).ToList();
        Assert.Contains("Petal1002", parts);
        Assert.Contains("Stamen102", parts);
        Assert.Equal(2, parts.Count(n => n == "Leaf3201"));
        Assert.DoesNotContain("Seed", parts);
        var ornament = FlowerModule.PetalAnchor(stem).Children.Where(c => c.GameObject.Name == "FullBloom").ToList();
        Assert.Equal(fullBloom ? 1 : 0, ornament.Count);
        // Only the AR view draws the model: all of it is on the AR layer, which the main camera leaves out.
        Assert.All(new[] { stem }.Concat(Below(stem)), g => Assert.Equal(RenderLayers.AR, g.Layer));
        Assert.False(page.Engine.World.Find("App/Main Camera")!.GetComponent<Camera>()!.DrawsLayer(RenderLayers.AR));
        // Tracking is on, the view camera draws, the card is in view, so the rose shows; the bar and the blur are off.
        var tracking = Module.ARCamera.GetComponent<TrackingCamera>()!;
        Assert.True(tracking.Enabled && tracking.View!.Enabled);
        Assert.True(target.IsTracked && target.Anchor.ActiveInHierarchy);
        Assert.False(MainPage.Bar.IsShow);
        Assert.False(Blurred);
        Assert.Equal("Card found: your rose is standing on it", page.Ui.Get<UiLabel>("Status").Text);
    }

    [Fact]
    public void The_rose_shows_only_while_the_card_is_in_view()
    {
        using var page = OpenAr(Rose(12));
        var tracking = Module.ARCamera!.GetComponent<TrackingCamera>()!;
        var target = Module.Imagetarge!.GetComponent<ImageTarget>()!;
        var step = () => page.Engine.Host.Step();
        Assert.True(target.Anchor!.ActiveSelf);

        // Walking round the card keeps it in view.
        tracking.Walk(120);
        step();
        Assert.True(target.IsTracked && target.Anchor.ActiveSelf);

        // Tilting the phone up to the wall loses the card, and the rose goes with it; back down, both return.
        tracking.TiltBy(60);
        step();
        step();
        Assert.False(target.IsTracked);
        Assert.False(target.Anchor.ActiveSelf);
        Assert.False(Module.currentShowFlowerObj!.ActiveInHierarchy);
        Assert.Equal("Looking for the Velloria card…", page.Ui.Get<UiLabel>("Status").Text);
        tracking.TiltBy(-60);
        step();
        Assert.True(target.IsTracked && Module.currentShowFlowerObj.ActiveInHierarchy);

        // Seen edge on, low over the table, the print cannot be read.
        tracking.MinElevation = 2;
        tracking.Elevation = 3;
        step();
        Assert.False(target.IsTracked);
        tracking.Elevation = 45;
        step();
        Assert.True(target.IsTracked);

        // Switching tracking off hides the rose and stops the view camera.
        tracking.Enabled = false;
        Assert.False(target.Anchor.ActiveSelf);
        Assert.False(tracking.View!.Enabled);
    }

    [Fact]
    public void Dragging_where_no_control_is_walks_round_the_card_and_the_wheel_steps_closer()
    {
        using var page = OpenAr(Rose(12));
        var tracking = Module.ARCamera!.GetComponent<TrackingCamera>()!;
        var input = page.Engine.Context.Input;
        var (heading, distance) = (tracking.Heading, tracking.Distance);

        input.QueuePointerMove(225, 420);
        input.QueuePointerButton(true);
        page.Engine.Host.Step();
        input.QueuePointerMove(125, 420);
        page.Engine.Host.Step();
        input.QueuePointerButton(false);
        page.Engine.Host.Step();
        Assert.NotEqual(heading, tracking.Heading);
        input.QueueWheel(2);
        page.Engine.Host.Step();
        Assert.True(tracking.Distance < distance);

        // A press on a control moves nothing.
        var before = tracking.Heading;
        page.Ui.Click("Share");
        Assert.Equal(before, tracking.Heading);
    }

    [Fact]
    public void Share_writes_the_capture_of_the_view_into_the_persistent_data_folder_named_after_the_rose()
    {
        using var page = OpenAr(Rose(12));
        var expected = Path.Combine(page.Engine.DataDir, "Rose" + MainPage.RoseId + ".png");
        Assert.Equal(Path.GetFullPath(expected), Path.GetFullPath(ARModule.CapturePath("Rose" + MainPage.RoseId)));
        // A name cannot lead out of the folder.
        Assert.Equal(Path.GetFullPath(Path.Combine(page.Engine.DataDir, "x.png")), Path.GetFullPath(ARModule.CapturePath("../../x")));

        // Where nothing is drawn nothing is written, and the screen says so.
        page.Ui.Click("Share");
        page.Engine.Host.Step(3);
        page.Engine.Context.Writer.Flush();
        Assert.False(File.Exists(expected));
        Assert.Equal("The view could not be captured", page.Ui.Get<UiLabel>("Saved").Text);

        page.PictureColour = (10, 120, 200);
        page.Ui.Click("Share");
        page.Engine.Host.Step(3);
        page.Engine.Context.Writer.Flush();

        Assert.Equal(MainPage.Png((10, 120, 200)), File.ReadAllBytes(expected));
        Assert.True(page.Ui.Object("Saved").ActiveInHierarchy);
        Assert.Equal("Saved as Rose7.png in your Velloria folder", page.Ui.Get<UiLabel>("Saved").Text);
        // The capture drew the view once more with a camera of its own, which is gone again; no share menu opened.
        Assert.Null(page.Engine.World.Find("ARCapture"));
        Assert.False(MainPage.Menu.IsShow);
        Assert.True(Ar.IsShow);
    }

    [Fact]
    public void Closing_removes_the_AR_scene_and_only_Close_returns_to_the_main_page_which_stays_sharp()
    {
        using var page = OpenAr(Rose(12), Rose(3, id: 8));
        var (camera, target, stem) = (Module.ARCamera!, Module.Imagetarge!, Module.currentShowFlowerObj!);

        // Another rose becoming current meanwhile does not change the rose on the card.
        FlowerModule.Instance.currentFlowerId = 8;
        page.Engine.Host.Step();
        Assert.Same(stem, Module.currentShowFlowerObj);

        page.Ui.Click("Close");
        page.Engine.Host.Step();
        Assert.True(camera.IsDestroyed && target.IsDestroyed && stem.IsDestroyed);
        Assert.True(MainPage.Main.IsShow && MainPage.Bar.IsShow);
        Assert.False(Ar.IsShow);
        Assert.False(Blurred);

        // Closed by another page, the AR scene goes as well and the blur comes back on.
        Ar.ShowUI();
        page.Engine.Host.Step();
        Assert.False(MainPage.Main.IsShow);
        camera = Module.ARCamera!;
        UIManager.GetUILogic<FlowerShopLogic>()!.ShowUI();
        page.Engine.Host.Step();
        Assert.False(Ar.IsShow);
        Assert.True(camera.IsDestroyed);
        Assert.True(Blurred);
    }

    [Fact]
    public void Without_a_current_rose_the_screen_opens_with_no_AR_scene_and_says_what_to_do()
    {
        using var page = new MainPage();
        page.Show(waterNum: 1);
        Ar.ShowUI();
        page.Engine.Host.Step(2);

        Assert.True(Ar.IsShow);
        Assert.Null(Module.ARCamera);
        Assert.Null(Module.Imagetarge);
        Assert.True(page.Ui.Object("NoRose").ActiveInHierarchy);
        Assert.False(page.Ui.Get<UiButton>("Share").IsEnabled);
        Assert.Null(Module.ARScreenCapture("Rose0"));
    }
}
