/*
 * Drives the immediate-mode GUI through whole engine frames and checks what comes out. A test
 * hands a draw callback to a GuiProbe component, queues pointer or wheel input, and steps the host
 * so that the callback runs against that input. Results come back through locals the callback
 * captures (click counts, rectangles, scroll offsets) and through the GUI's draw list. Widgets
 * such as windows, toggles and scroll views return their new state, which the callback stores and
 * passes in again on the next pass. Input has to be queued before the step that is to see it.
 */
using System.Numerics;
using Velloria.Engine.Gui;
using Velloria.Engine.Tests.Ui;
using Velloria.Engine.Ui;

namespace Velloria.Engine.Tests.Gui;

public class ImmediateGuiTests
{
    /// <summary>
    /// Sets the display size before any frame runs and hangs the callback on a root object. No
    /// frame is stepped here, so nothing is drawn until the caller does so. The caller owns the
    /// returned engine and has to dispose it.
    /// </summary>
    private static (EngineFixture Engine, GuiProbe Probe) WithProbe(Action<ImmediateGui> draw, int width = 640, int height = 960)
    {
        var engine = new EngineFixture();
        engine.Context.Display.Width = width;
        engine.Context.Display.Height = height;
        var go = new GameObject("gui");
        var probe = go.AddComponent<GuiProbe>();
        probe.Draw = draw;
        engine.World.AddRoot(go);
        return (engine, probe);
    }

    /// <summary>
    /// Presses and releases in two separate frames, so the GUI sees the button held in one step and
    /// let go in the next. Without upAt the release happens where the press did.
    /// </summary>
    private static void Click(EngineFixture engine, Vector2 downAt, Vector2? upAt = null)
    {
        var input = engine.Context.Input;
        input.QueuePointerMove(downAt.X, downAt.Y);
        input.QueuePointerButton(true);
        engine.Host.Step();
        var up = upAt ?? downAt;
        // The move is queued ahead of the release, so the release counts at the new position and
        // not where the press was.
        input.QueuePointerMove(up.X, up.Y);
        input.QueuePointerButton(false);
        engine.Host.Step();
    }

    [Theory]
    [InlineData(50f, 30f, 50f, 30f, 1)] // pressed and released on it
    [InlineData(50f, 30f, 300f, 30f, 0)] // released elsewhere
    [InlineData(300f, 30f, 50f, 30f, 0)] // pressed elsewhere
    public void A_button_clicks_when_a_press_on_it_is_released_on_it(float downX, float downY, float upX, float upY, int clicks)
    {
        var count = 0;
        var (engine, _) = WithProbe(gui =>
        {
            // The button covers x 10 to 110 and y 10 to 50, so (50, 30) lies on it and (300, 30)
            // does not.
            if (gui.Button(new UiRect(10, 10, 100, 40), "OK")) count++;
        });
        using (engine)
        {
            engine.Host.Step();
            Click(engine, new Vector2(downX, downY), new Vector2(upX, upY));
            Assert.Equal(clicks, count);
        }
    }

    [Fact]
    public void A_narrow_window_scales_the_GUI_so_that_it_is_640_units_wide_and_the_pointer_follows()
    {
        var count = 0;
        var (engine, _) = WithProbe(gui =>
        {
            // In GUI units the button covers x 400 to 500, wholly beyond the 320 pixels of the
            // display. It can be hit only if pointer positions are converted too.
            if (gui.Button(new UiRect(400, 100, 100, 60), "far")) count++;
        }, width: 320, height: 480);
        using (engine)
        {
            engine.Host.Step();
            var gui = engine.Context.Gui;
            // 320 pixels for 640 units gives 0.5, and the height follows from the same scale: 480
            // / 0.5 = 960.
            Assert.Equal(0.5f, gui.Scale);
            Assert.Equal((640f, 960f), (gui.ScreenWidth, gui.ScreenHeight));
            Click(engine, new Vector2(225, 65)); // (450, 130) in GUI units
            Assert.Equal(1, count);
        }
    }

    [Fact]
    public void Rows_place_widgets_left_to_right_with_spacing_and_cut_the_last_to_the_room_left()
    {
        var rects = new List<UiRect>();
        var (engine, _) = WithProbe(gui =>
        {
            // The callback runs again on each pass. Clearing first keeps the rectangles of the
            // latest pass only, so the indexes 0 to 3 below stay right.
            rects.Clear();
            gui.Window(1, new UiRect(0, 0, 300, 200), _ =>
            {
                gui.BeginHorizontal();
                // This one is twice as tall as its neighbours, which shows that the next line
                // starts below the tallest widget and not below the last one.
                rects.Add(gui.NextRect(100, 60));
                gui.Space(20);
                rects.Add(gui.NextRect(100, 30));
                rects.Add(gui.NextRect(100, 30));
                gui.EndHorizontal();
                rects.Add(gui.NextRect(50, 20));
            }, "title");
        });
        using (engine)
        {
            engine.Host.Step();
            var skin = engine.Context.Gui.Skin;
            var left = skin.Window.Padding;
            var top = skin.TitleHeight + skin.Window.Padding;
            Assert.Equal(new UiRect(left, top, 100, 60), rects[0]);
            Assert.Equal(new UiRect(left + 120, top, 100, 30), rects[1]); // a space sets no extra spacing
            // The third widget starts at left + 224, which is 100 + 20 + 100 plus 4 of spacing.
            // From there to the right padding less than the 100 asked for is left, so its width is
            // what remains.
            Assert.Equal(300 - left - (left + 224), rects[2].Width, 3); // cut at the window's inner edge
            Assert.Equal(new UiRect(left, top + 60 + skin.Spacing, 50, 20), rects[3]); // below the row's tallest
        }
    }

    [Fact]
    public void A_window_keeps_the_pointer_from_the_UI_beneath_it()
    {
        using var scene = new UiScene();
        var button = scene.Add<UiButton>("Under", Vector2.Zero, new Vector2(200, 200));
        var clicks = 0;
        button.Click += _ => clicks++;
        var centre = scene.Pixels(Vector2.Zero);
        var probe = new GameObject("gui").AddComponent<GuiProbe>();
        // The callback reads this flag on each pass, so clearing it later removes the window
        // without rebuilding the scene.
        var covering = true;
        probe.Draw = gui =>
        {
            // The centre is in pixels while windows are placed in GUI units, hence the division by
            // the scale. The result is a 100 by 100 window with the pointer in its middle.
            if (covering) gui.Window(7, new UiRect((centre.X / gui.Scale) - 50, (centre.Y / gui.Scale) - 50, 100, 100), _ => { }, "w");
        };
        scene.World.AddRoot(probe.GameObject);
        scene.Step(2);

        Click(scene.Engine, centre);
        Assert.Equal(0, clicks);

        // The same click without the window has to reach the button. This shows that the zero
        // above came from the window and not from a click that missed.
        covering = false;
        scene.Step(2);
        Click(scene.Engine, centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Dragging_a_window_by_its_title_bar_moves_it()
    {
        var rect = new UiRect(100, 100, 200, 150);
        // The window's position lives in the test's local: each pass hands in the last rectangle
        // and stores the one returned. Without storing it a drag would be lost on the next pass.
        var (engine, _) = WithProbe(gui => rect = gui.Window(1, rect, _ => { }, "drag me"));
        using (engine)
        {
            engine.Host.Step();
            var input = engine.Context.Input;
            // Grabs the window 50 units from its left edge and 10 below its top, which is on the
            // title bar.
            input.QueuePointerMove(150, 110);
            input.QueuePointerButton(true);
            engine.Host.Step();
            // The pointer moves by (100, 200) with the button still down, in a frame of its own.
            // The origin therefore goes from (100, 100) to (200, 300) and the size stays.
            input.QueuePointerMove(250, 310);
            engine.Host.Step();
            input.QueuePointerButton(false);
            engine.Host.Step();
            Assert.Equal(new UiRect(200, 300, 200, 150), rect);

            // A press inside the window but below the title bar moves nothing.
            Click(engine, new Vector2(300, 400), new Vector2(100, 100));
            // The press was 100 units below the window's top at y 300. Had it started a drag, the
            // window would have moved by (-200, -300).
            Assert.Equal(new UiRect(200, 300, 200, 150), rect);
        }
    }

    [Fact]
    public void A_toggle_flips_on_click_and_draws_its_text()
    {
        var on = false;
        var (engine, _) = WithProbe(gui => on = gui.Toggle(new UiRect(10, 10, 80, 20), on, "Warning"));
        using (engine)
        {
            engine.Host.Step();
            Click(engine, new Vector2(20, 20));
            Assert.True(on);
            // The rectangle spans x 10 to 90, so a click at 60 flips the toggle just as the one at
            // 20 did.
            Click(engine, new Vector2(60, 20));
            Assert.False(on);
            Assert.NotNull(engine.Context.Gui.DrawList.FindText("Warning"));
        }
    }

    [Fact]
    public void A_scroll_view_draws_only_the_rows_in_view_and_keeps_its_offset_within_the_contents()
    {
        // 500 rows of 24 units make about 12000, so this offset starts far beyond the end.
        var scroll = new Vector2(0, 76000);
        var rows = 500;
        var (engine, _) = WithProbe(gui =>
        {
            gui.Window(1, new UiRect(0, 0, 400, 600), _ =>
            {
                gui.BeginScrollView(scroll, 380, 300);
                for (var i = 0; i < rows; i++) gui.Label(Labels[i], 300, 20);
                // Takes back the offset after it was limited to the contents; the next pass starts
                // from this value.
                scroll = gui.EndScrollView();
            }, "list");
        });
        using (engine)
        {
            engine.Host.Step(2);
            var list = engine.Context.Gui.DrawList;
            var shown = list.Texts().Where(t => t.StartsWith("row", StringComparison.Ordinal)).ToList();
            // 300 / 24 is 12.5, so twelve rows fit and up to two more may show in part at the
            // edges.
            Assert.InRange(shown.Count, 12, 14); // 300 units of 24-unit rows
            Assert.Equal("row 499", shown[^1]); // far past the end: the end is shown
            var lastRow = list.FindText("row 499")!.Value;
            Assert.True(lastRow.Rect.Bottom <= lastRow.Clip.Bottom + 4);

            // The wheel scrolls towards the start; never before it.
            var input = engine.Context.Input;
            // The pointer has to be over the scroll view for the wheel to act on it.
            input.QueuePointerMove(100, 200);
            input.QueueWheel(1000);
            engine.Host.Step();
            Assert.Equal(0f, scroll.Y);
            // One more frame draws the rows from the new offset before the texts are read.
            engine.Host.Step();
            // Reads the list fetched before the wheel moved, so the test relies on the GUI
            // refilling one draw list instead of making a new one per pass.
            Assert.Equal("row 0", list.Texts().First(t => t.StartsWith("row", StringComparison.Ordinal)));

            // Contents shorter than the view: no offset at all.
            rows = 3;
            // Three rows take about 72 units of the 300 in view, so the only valid offset is 0.
            scroll = new Vector2(0, 76000);
            engine.Host.Step(2);
            Assert.Equal(0f, scroll.Y);
        }
    }

    /// <summary>
    /// Built once, so that the draw loops, above all the one that measures allocations, create no
    /// strings. The index equals the row number.
    /// </summary>
    private static readonly string[] Labels = Enumerable.Range(0, 500).Select(i => "row " + i).ToArray();

    [Fact]
    public void A_steady_GUI_pass_allocates_nothing()
    {
        var scroll = Vector2.Zero;
        var flag = true;
        // Lets the contents delegate be created once, outside the draw callback. A lambda
        // capturing the callback's own gui parameter would allocate on each pass and spoil the
        // measurement.
        ImmediateGui? g = null;
        GuiWindowFunction contents = _ =>
        {
            var gui = g!;
            gui.BeginHorizontal();
            gui.Button("one", 100, 40);
            flag = gui.Toggle(flag, "two", 80, 20);
            gui.EndHorizontal();
            gui.BeginScrollView(scroll, 380, 300);
            for (var i = 0; i < 200; i++) gui.Label(Labels[i], 300, 20);
            scroll = gui.EndScrollView();
        };
        var (engine, _) = WithProbe(gui =>
        {
            g = gui;
            gui.Window(1, new UiRect(10, 10, 400, 500), contents, "steady");
        });
        using (engine)
        {
            // Warm-up frames: buffers that grow and code that is compiled on first use are done
            // with before the counting begins.
            engine.Host.Step(10);
            var gui = engine.Context.Gui;
            var before = GC.GetAllocatedBytesForCurrentThread();
            // Calls the pass directly, so the count covers the GUI alone and not the rest of a
            // frame.
            for (var i = 0; i < 100; i++) gui.RunPass(engine.Context.Input, 640, 960);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // Guards against a false pass: a GUI that drew nothing would allocate nothing either.
            Assert.True(gui.DrawList.Count > 20);
        }
    }

    [Fact]
    public void A_failing_GUI_component_is_logged_and_the_others_still_draw()
    {
        var (engine, probe) = WithProbe(_ => throw new InvalidOperationException("broken gui"));
        using (engine)
        {
            // Joins the world after the throwing probe, so its label appears only if the exception
            // stays confined to the component that threw it.
            var other = new GameObject("other").AddComponent<GuiProbe>();
            other.Draw = gui => gui.Label(new UiRect(0, 0, 50, 20), "still here");
            engine.World.AddRoot(other.GameObject);
            engine.Host.Step();

            Assert.Contains(engine.Log.Entries, e => e.Level == Velloria.Engine.Logging.LogLevel.Exception && e.Message.Contains("broken gui"));
            Assert.NotNull(engine.Context.Gui.DrawList.FindText("still here"));

            probe.Enabled = false;
            // A disabled component must get no pass, so the counter has to stand still over a
            // whole frame.
            var passes = probe.Passes;
            engine.Host.Step();
            Assert.Equal(passes, probe.Passes);
        }
    }

    [Theory]
    [InlineData("{\"button\": {\"normal\": \"#ff0000\", \"fontSize\": 30, \"align\": \"right\"}, \"titleHeight\": 40}", true)]
    [InlineData("{\"button\": {\"normal\": \"red\"}}", false)]
    [InlineData("{\"nothing\": {}}", false)]
    [InlineData("[1]", false)]
    [InlineData("{", false)]
    public void A_skin_is_read_from_JSON_and_text_that_is_not_one_is_refused(string json, bool valid)
    {
        if (!valid)
        {
            // A colour that is not in hex form, an unknown section, a root that is not an object
            // and cut-off JSON all have to end in the same exception type.
            Assert.Throws<FormatException>(() => GuiSkin.Parse(json));
            return;
        }

        var skin = GuiSkin.Parse(json);
        // Six hex digits give no alpha, and it comes out as 1, fully opaque.
        Assert.Equal(new Color(1, 0, 0, 1), skin.Button.Normal);
        Assert.Equal(30f, skin.Button.FontSize);
        Assert.Equal(TextAlign.Right, skin.Button.Align);
        Assert.Equal(40f, skin.TitleHeight);
        Assert.Equal(new GuiSkin().Label.FontSize, skin.Label.FontSize); // left out: the default
    }
}
