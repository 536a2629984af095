/*
 * Drives a small scene frame by frame and reads the backend's own flags and counters after the
 * steps: LastFrameDrawn for the window, LayerDraws for the UI, LayerRedrawn and CamerasDrawn for
 * the 3D view. A test first brings the scene to rest or covers it, then makes changes and checks
 * which layer reacted. To prove a cached picture right, it is compared with one rendered after
 * Invalidate has forced a new drawing. The tests share one window, and Scene() sets up a new root
 * in it for each.
 */
using System.Numerics;
using Velloria.Engine.Scene3D;
using Velloria.Engine.Ui;
using static Velloria.Engine.Raylib.Tests.Scene3DBuilder;
using static Velloria.Engine.Raylib.Tests.SceneBuilder;

namespace Velloria.Engine.Raylib.Tests;

/// <summary>
/// The cached layers of the 3D view and the UI: a frame that changes nothing is not drawn, every kind of change
/// draws what it changed again (and the picture shown is the one a full drawing gives), and a page that covers the
/// window stops the 3D view.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LayerTests(WindowFixture window)
{
    private static readonly (byte, byte, byte) BackdropPx = Rgb(Scene3DBuilder.Backdrop);

    /// <summary>A lit sphere behind a UI of a shape and a label, neither covering the window.</summary>
    private (UiShape Shape, UiLabel Label, MeshRenderer Sphere, Camera Camera, GameObject Root) Scene()
    {
        var root = window.NewRoot();
        return window.Run(() =>
        {
            var world = window.World;
            var camera = Camera(world, new Vector3(0, 0, -50), Vector3.Zero);
            Sun(world, new Vector3(1, -1, 1));
            var sphere = Shape(world, TestMeshes.Sphere(5f), Vector3.Zero, new Color(0.9f, 0.3f, 0.4f));
            var shape = Add<UiShape>(root, 0, 200, 200, 60);
            shape.Tint = new Color(1, 1, 0);
            var label = Label(root, "Rose", 0, -200, 300, 60, size: 30);
            return (shape, label, sphere, camera, root);
        });
    }

    /// <summary>
    /// Each name does double duty: it picks the case in the switch, and its first word tells
    /// whether the UI or the 3D layer should be redrawn. A new UI change must start with label or
    /// shape.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "label text", "label language", "label scrolled", "shape colour", "shape moved", "shape hidden", "sphere moved", "sphere colour", "camera moved",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_steady_frame_is_not_drawn_and_a_change_is_drawn_as_a_full_drawing_would(string change)
    {
        var (shape, label, sphere, camera, _) = Scene();
        var (beforeUi, beforeScene) = window.Run(() =>
        {
            // Past the settling frames: a lone change after a still picture is drawn the full way at once.
            window.Host.Step(window.Backend.Scene.SettleFrames + 3);
            Assert.False(window.Backend.LastFrameDrawn, "a frame that changes nothing is drawn");
            Assert.Equal(0, window.Backend.Scene.CamerasDrawn);
            return (window.Backend.Ui.LayerDraws, window.Backend.Scene.LayerRedrawn);
        });
        window.Run(() =>
        {
            switch (change)
            {
                case "label text": label.Text = "Velloria"; break;
                case "label scrolled":
                    // Scrolling text is set up and stepped through first, leaving only the move of
                    // ScrollX for the frame that is checked.
                    label.Overflow = TextOverflow.Scroll;
                    label.Text = "Roses in a row";
                    label.Size = new Vector2(60, 60);
                    window.Host.Step(3);
                    label.ScrollX = 20;
                    break;
                // The label itself is not touched: its text stays Rose, and only the translation
                // shown for it changes.
                case "label language": window.Context.TextTranslator = new OneWord("Rose", "Rosa"); break;
                case "shape colour": shape.Tint = new Color(0, 1, 1); break;
                case "shape moved": shape.Transform.LocalPosition += new Vector3(60, 0, 0); break;
                case "shape hidden": shape.GameObject.SetActive(false); break;
                case "sphere moved": sphere.Transform.LocalPosition += new Vector3(4, 0, 0); break;
                case "sphere colour": sphere.Material!.SetColor(Material.BaseColor, new Color(0.2f, 0.9f, 0.3f)); break;
                case "camera moved": camera.Transform.LocalPosition += new Vector3(0, 3, 0); break;
            }
            window.Host.Step();
            Assert.True(window.Backend.LastFrameDrawn, $"the {change} is not drawn");
            // The two layers are checked against each other. For shape colour, uiChange is true,
            // so LayerDraws must have risen and LayerRedrawn must be false; for camera moved it is
            // the other way round.
            var uiChange = change.StartsWith("label") || change.StartsWith("shape");
            Assert.Equal(uiChange, window.Backend.Ui.LayerDraws > beforeUi);
            Assert.Equal(!uiChange, window.Backend.Scene.LayerRedrawn);
            // A lone change costs one drawn frame; with nothing new, the next must be skipped.
            window.Host.Step();
            Assert.False(window.Backend.LastFrameDrawn, "the frame after the change is drawn again");
        });
        var cached = window.Render(1);
        window.Run(() =>
        {
            window.Backend.Ui.Invalidate();
            window.Backend.Scene.Invalidate();
        });
        var full = window.Render(1);
        // The translator goes only after the full drawing is taken, or that picture would show
        // Rose while the cached one shows Rosa. It has to go because the window and its context
        // outlive the test.
        window.Run(() => window.Context.TextTranslator = null);
        Assert.True(cached.Differences(full, 2) == 0, $"the cached picture differs from a full drawing in {cached.Differences(full, 2)} pixels");
    }

    [Fact]
    public void A_moving_view_is_drawn_the_cheaper_way_and_once_still_it_is_drawn_again_as_a_full_drawing_would()
    {
        var (_, _, sphere, _, _) = Scene();
        window.Run(() =>
        {
            var scene = window.Backend.Scene;
            window.Host.Step(scene.SettleFrames + 3);
            Assert.False(scene.LayerDrawnMoving);
            // Several changes in successive frames are what switches the view to the cheaper
            // drawing; the lone change of the test above does not.
            for (var i = 0; i < 4; i++)
            {
                sphere.Transform.LocalPosition += new Vector3(0.3f, 0, 0);
                window.Host.Step();
                Assert.True(window.Backend.LastFrameDrawn);
            }
            Assert.True(scene.LayerDrawnMoving, "a view changing frame after frame is drawn as at rest");
            // Still again: nothing is drawn until the settling frames have passed, then the picture once more, the full way.
            var drawn = 0;
            for (var i = 0; i < scene.SettleFrames + 3; i++)
            {
                window.Host.Step();
                if (window.Backend.LastFrameDrawn) drawn++;
            }
            // The one drawing in these SettleFrames + 3 steps is the final full one; more would
            // mean that the view is redrawn while it waits.
            Assert.Equal(1, drawn);
            Assert.False(scene.LayerDrawnMoving);
        });
        var settled = window.Render(1);
        window.Run(() => window.Backend.Scene.Invalidate());
        var full = window.Render(1);
        Assert.True(settled.Differences(full, 2) == 0, $"the settled picture differs from a full drawing in {settled.Differences(full, 2)} pixels");
    }

    [Fact]
    public void A_page_that_covers_the_window_stops_the_3d_view_and_uncovering_it_brings_it_back()
    {
        var (_, _, sphere, _, root) = Scene();
        UiShape cover = null!;
        window.Run(() =>
        {
            cover = Backdrop(root);
            // The cover itself has to be drawn first; the frames checked after that must be idle.
            window.Host.Step(2);
            for (var i = 0; i < 5; i++)
            {
                // The sphere keeps moving under the page: nothing of it is drawn, and the window is left as it is.
                sphere.Transform.LocalPosition += new Vector3(0.5f, 0, 0);
                window.Host.Step();
                Assert.Equal(0, window.Backend.Scene.CamerasDrawn);
                Assert.False(window.Backend.LastFrameDrawn);
            }
        });
        var covered = window.Render(1);
        Assert.True(covered.Near(WindowFixture.Width / 2, WindowFixture.Height / 2, (255, 255, 255)));
        window.Run(() => cover.GameObject.SetActive(false));
        var shown = window.Render(1);
        Assert.Equal(1, window.Run(() => window.Backend.Scene.CamerasDrawn));
        // Five moves of 0.5 have carried the sphere 2.5 units to the right while it was hidden, so
        // the sample is taken 25 pixels right of the middle.
        Assert.False(shown.Near(WindowFixture.Width / 2 + 25, WindowFixture.Height / 2, BackdropPx, 40), "the sphere is not back");
        Assert.True(shown.Near(5, 5, BackdropPx));
    }

    /// <summary>Shows one word in another language.</summary>
    private sealed class OneWord(string word, string translation) : ITextTranslator
    {
        public int Version => 1;

        /// <summary>
        /// Only a text equal to the whole word is replaced; any other comes back unchanged.
        /// </summary>
        public string Translate(string text) => text == word ? translation : text;
    }
}
