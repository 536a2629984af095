using Velloria.App.Net;
using Velloria.App.Roses;
using Velloria.App.Tables;
using Velloria.App.Tests.Roses.ModelsPreview;
using Velloria.Engine;
using Velloria.Engine.Hosting;
using Velloria.App.Ui;
using Velloria.App.Ui.Screens;
using Xunit.Abstractions;

namespace Velloria.App.Tests.Roses.Living;

/// <summary>The rose as the main page shows it, drawn by the desktop renderer with the page over it.</summary>
[Collection(WindowCollection.Name)]
public sealed class RoseOnThePageTests(MainPageWindow window, ITestOutputHelper output) : IClassFixture<MainPageWindow>
{
    /// <summary>A rose as the server sends it (gene indexes; the account copy turns them into gene rows), with petal colour row <paramref name="colour"/>.</summary>
    private static RoseData Rose(int colour, int petals = 2, int streak = 40) => new()
    {
        id = 7, scapeShape = 1, petalShape = petals, stamenShape = petals, petalColor = colour - 1300, leafShape = 1,
        petalCountInner = 2, petalCountOuter = 3, petalClose = 1, feedingContinues = streak,
    };

    /// <summary>Every petal colour row of the shipped gene table.</summary>
    public static TheoryData<int> Colours()
    {
        var data = new TheoryData<int>();
        for (var id = 1301; id <= 1312; id++) data.Add(id);
        return data;
    }

    [Theory]
    [MemberData(nameof(Colours))]
    public void The_bloom_stands_out_of_the_page_in_every_petal_colour(int colour)
    {
        window.Show(Rose(colour));
        // Still, so that the pictures with and without the bloom differ by the bloom alone.
        window.Run(() => FlowerModule.Instance.ShownLife!.Enabled = false);
        var shown = Still();
        var stem = window.Run(() => FlowerModule.Instance.currentShowFlowerObj!);
        var bloom = window.Run(() => stem.GetComponent<FlowerSetting>()!.PetalTransform!);
        window.Run(() => { foreach (var part in bloom.Children) part.GameObject.SetActive(false); });
        var withoutBloom = Still();
        window.Run(() => stem.SetActive(false));
        var page = Still();
        RoseWindow.Keep(shown, "page-colour-" + colour);

        var shape = Silhouette.Differs(shown, withoutBloom);
        var plant = Silhouette.Differs(withoutBloom, page);
        var backdrop = plant.Select(p => !p).ToArray();
        var (outline, round, ratio, n, m) = Silhouette.Contrast(shown, shape, backdrop);
        output.WriteLine($"colour {colour}: outline {outline:F4} ({n} px), round it {round:F4} ({m} px), contrast {ratio:F2}:1");
        Assert.True(n > 300 && m > 300, $"the bloom's outline ({n} pixels) or what is round it ({m}) was not found");
        Assert.True(ratio >= 3.0, $"colour {colour}: the bloom's outline stands out of the page by only {ratio:F2}:1");
    }

    /// <summary>The picture once the 3D view has settled (drawn the full way, as a still view is).</summary>
    private CapturedFrame Still()
    {
        window.Run(() => window.Host.Step(window.Backend.Scene.SettleFrames + 2));
        return window.Capture();
    }

    private static int Changed(CapturedFrame a, CapturedFrame b) => Silhouette.Differs(a, b, threshold: 3).Count(d => d);

    [Fact]
    public void The_rose_moves_on_the_page_and_stands_still_while_a_popup_is_open_over_it()
    {
        window.Show(Rose(1305));
        var first = window.Capture();
        window.Run(() => window.Host.Step(60));
        var aSecondLater = window.Capture();
        Assert.True(Changed(first, aSecondLater) > 300, $"only {Changed(first, aSecondLater)} pixels changed in a second");
        Assert.True(window.Run(() => FlowerModule.Instance.ShownLife!.IsMoving));

        var box = window.Run(() => MessageBox.Show(9, 12));
        window.Run(() => window.Host.Step(30));
        var held = window.Capture();
        window.Run(() => window.Host.Step(60));
        var stillHeld = window.Capture();
        RoseWindow.Keep(stillHeld, "page-popup");
        Assert.Equal(0, Changed(held, stillHeld));
        Assert.False(window.Run(() => FlowerModule.Instance.ShownLife!.IsMoving));

        // Once the box is gone the rose moves on from where it stood.
        window.Run(() => box.msgUI!.GameObject.Destroy());
        window.Run(() => window.Host.Step(60));
        Assert.True(Changed(stillHeld, window.Capture()) > 300, "the rose did not move again after the popup closed");
    }

    [Fact]
    public void The_swaying_rose_is_drawn_each_time_it_has_moved_half_a_pixel_and_under_the_user_centre_no_frame_is_drawn_until_it_closes()
    {
        window.Show(Rose(1303));
        var (drawnOnThePage, expected) = window.Run(() =>
        {
            window.Host.Step(5);
            var drawn = 0;
            for (var i = 0; i < 60; i++)
            {
                window.Host.Step();
                Assert.True(window.Context.Time.NextFrameRequested, "the swaying rose does not keep the loop's rate");
                if (window.Backend.LastFrameDrawn && window.Backend.Scene.LayerRedrawn) drawn++;
            }
            // A second of frames: the idle motion is posed (and the 3D view drawn) at the first frame after each step of its own.
            var step = FlowerModule.Instance.ShownLife!.IdleStepSeconds(window.Context.Display.Height);
            return (drawn, 60f / MathF.Ceiling(step * 60f - 1e-3f));
        });
        Assert.InRange(drawnOnThePage, expected - 2, expected + 2);
        Assert.InRange(drawnOnThePage, 10, 59);

        var centre = window.Run(() => UIManager.GetUILogic<UserCenterUILogic>()!);
        var (drawnUnderThePage, camerasUnderThePage) = window.Run(() =>
        {
            centre.ShowUI();
            window.Host.Step(30);
            var drawn = 0;
            var cameras = 0;
            for (var i = 0; i < 30; i++)
            {
                window.Host.Step();
                if (window.Backend.LastFrameDrawn) drawn++;
                cameras += window.Backend.Scene.CamerasDrawn;
            }
            return (drawn, cameras);
        });
        Assert.Equal((0, 0), (drawnUnderThePage, camerasUnderThePage));
        var underThePage = window.Capture();
        RoseWindow.Keep(underThePage, "page-user-centre");

        // Closed, the page gives the rose back.
        window.Run(() =>
        {
            centre.CloseUI();
            window.Host.Step(2);
        });
        Assert.True(Changed(underThePage, window.Capture()) > 300, "the rose did not come back when the page closed");
    }

    [Fact]
    public void Steady_frames_of_the_main_page_with_its_rose_swaying_allocate_nothing()
    {
        window.Show(Rose(1302));
        var allocated = window.Run(() =>
        {
            // Meshes uploaded and the GPU copies of earlier roses let go (after 600 idle frames).
            window.Host.Step(660);
            var before = GC.GetAllocatedBytesForCurrentThread();
            window.Host.Step(300);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });
        Assert.True(window.Run(() => FlowerModule.Instance.ShownLife!.IsMoving));
        Assert.Equal(0, allocated);
    }
}
