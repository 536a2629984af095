/*
 * Builds small UI scenes in a shared hidden window and checks the drawn pixels, the backend's
 * caches and its allocations. A test takes an empty scene from NewRoot, fills it inside window.Run
 * so that the work happens on the window's thread, and calls Render, which steps the engine and
 * returns the last frame as a Shot. Scenes are laid out in design units from the window's centre,
 * y downwards; Pixels turns such a rectangle into window pixels, 1.25 per unit at 450 × 800. The
 * window and its resources outlive a test, so counts are compared with a starting value and a
 * changed window size must be put back.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Velloria.Engine.Resources;
using Velloria.Engine.Ui;
using static Velloria.Engine.Raylib.Tests.SceneBuilder;
using RL = Raylib_cs.Raylib;

namespace Velloria.Engine.Raylib.Tests;

/// <summary>Scenes drawn by the real backend in a hidden window, checked pixel by pixel.</summary>
[Collection(WindowCollection.Name)]
public sealed class UiRenderingTests(WindowFixture window)
{
    private static readonly (byte, byte, byte) WhitePx = (255, 255, 255);

    [Theory]
    [InlineData(TextAlign.Left, TextVAlign.Top)]
    [InlineData(TextAlign.Center, TextVAlign.Middle)]
    [InlineData(TextAlign.Right, TextVAlign.Bottom)]
    public void Text_is_placed_in_its_rectangle_by_its_alignment(TextAlign align, TextVAlign valign)
    {
        var root = window.NewRoot();
        window.Run(() =>
        {
            Backdrop(root);
            Label(root, "HIH", 0, -200, 300, 80, size: 24, align: align, valign: valign);
        });
        var shot = window.Render();
        var (x0, y0, x1, y1) = Pixels(0, -200, 300, 80);
        // Searching 20 pixels beyond the rectangle also finds text that spilled out, so the edge
        // checks below fail instead of measuring a cut-off box.
        var ink = shot.Ink(x0 - 20, y0 - 20, x1 + 20, y1 + 20);
        Assert.True(ink.Count > 100, $"only {ink.Count} dark pixels");
        // Capitals: about 0.73 em tall, their box centred in a line box one font size (30 px) tall.
        Assert.InRange(ink.Bottom - ink.Top + 1, 20, 24);
        switch (align)
        {
            case TextAlign.Left: Assert.InRange(ink.Left - x0, 0, 4); break;
            case TextAlign.Right: Assert.InRange(x1 - 1 - ink.Right, 0, 4); break;
            default: Assert.InRange((ink.Left + ink.Right) / 2f - (x0 + x1 - 1) / 2f, -1.5f, 1.5f); break;
        }
        // Letters about 22 pixels tall in a 30-pixel line box leave (30 - 22) / 2 = 4 pixels above
        // and below, so text aligned to an edge still keeps a gap, here 2 to 7.
        switch (valign)
        {
            case TextVAlign.Top: Assert.InRange(ink.Top - y0, 2, 7); break;
            case TextVAlign.Bottom: Assert.InRange(y1 - 1 - ink.Bottom, 2, 7); break;
            default: Assert.InRange((ink.Top + ink.Bottom) / 2f - (y0 + y1 - 1) / 2f, -1.5f, 1.5f); break;
        }
    }

    /// <summary>
    /// The rows are 75 pixels apart in boxes 50 pixels high, so the ink counted in a box belongs to
    /// its own row. The sixth row holds only code points without a glyph and must leave no ink at
    /// all, not even a missing-glyph box.
    /// </summary>
    [Fact]
    public void Latin_bold_and_chinese_text_are_all_drawn_and_characters_no_font_has_leave_no_box()
    {
        var root = window.NewRoot();
        (string Text, FontStyle Style, float Y)[] rows =
        [
            ("Velloria", FontStyle.Regular, -240),
            ("Velloria", FontStyle.Bold, -180),
            ("你好，玫瑰", FontStyle.Regular, -120),
            ("你好，玫瑰", FontStyle.Bold, -60),
            ("Rose 玫瑰 garden", FontStyle.Regular, 0),
            ("\u0378\U0010FFFD\u0379", FontStyle.Regular, 60),
        ];
        window.Run(() =>
        {
            Backdrop(root);
            foreach (var (text, style, y) in rows) Label(root, text, 0, y, 300, 40, size: 20, style: style);
        });
        var shot = window.Render();
        var ink = new int[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var (x0, y0, x1, y1) = Pixels(0, rows[i].Y, 300, 40);
            ink[i] = shot.Ink(x0, y0, x1, y1).Count;
        }
        Assert.All(ink[..5], count => Assert.True(count > 150, $"dark pixels per row: {string.Join(", ", ink)}"));
        // Bold is told from regular by weight: the same text at the same size must have over 15%
        // more dark pixels. Chinese drawn with one face for both styles would give equal counts
        // and fail the second check.
        Assert.True(ink[1] > ink[0] * 1.15, "bold Latin is not heavier than regular");
        Assert.True(ink[3] > ink[2] * 1.15, "bold Chinese is not heavier than regular");
        Assert.Equal(0, ink[5]);
    }

    /// <summary>
    /// The rows differ only in what stands before HIH, so the plain third row gives the ink that
    /// HIH must leave in the other two, within 15%.
    /// </summary>
    [Fact]
    public void Emoji_are_drawn_from_the_emoji_face_and_the_text_after_them_is_drawn_too()
    {
        Assert.NotNull(window.Backend.Fonts!.Emoji);
        var root = window.NewRoot();
        (string Text, float Y)[] rows = [("\U0001F339 HIH", -200), ("玫\U0001F339 HIH", -120), ("HIH", -40)];
        window.Run(() =>
        {
            Backdrop(root);
            foreach (var (text, y) in rows) Label(root, text, 0, y, 300, 40, size: 20, align: TextAlign.Left);
        });
        var shot = window.Render();
        var measurer = window.Context.TextMeasurer!;
        int X(string before) => (int)MathF.Round(Pixels(0, 0, 300, 40).X0 + measurer.Measure(before, 20, FontStyle.Regular));
        var (_, ry0, _, ry1) = Pixels(0, rows[2].Y, 300, 40);
        var reference = shot.Ink(0, ry0, WindowFixture.Width, ry1).Count;
        for (var i = 0; i < 2; i++)
        {
            var text = rows[i].Text;
            var (x0, y0, x1, y1) = Pixels(0, rows[i].Y, 300, 40);
            var rose = text.IndexOf('\uD83C');
            var emoji = shot.Ink(X(text[..rose]), y0, X(text[..(rose + 2)]), y1).Count;
            var after = shot.Ink(X(text[..text.IndexOf('H')]) - 1, y0, x1 + 10, y1).Count;
            Assert.True(emoji > 40, $"row {i}: the rose has {emoji} dark pixels");
            Assert.InRange(after, reference * 0.85, reference * 1.15);
        }
    }

    [Fact]
    public void Wrapped_lines_are_measured_with_the_drawn_fonts()
    {
        var root = window.NewRoot();
        UiLabel wrapped = null!, single = null!;
        window.Run(() =>
        {
            Backdrop(root);
            wrapped = Label(root, "Water your rose every morning and watch it grow a little each day", 0, -150, 140, 200, size: 16, align: TextAlign.Left, valign: TextVAlign.Top);
            single = Label(root, "Velloria rose garden 玫瑰园", 0, 150, 320, 30, size: 18, align: TextAlign.Left);
        });
        Assert.IsType<RaylibTextMeasurer>(window.Context.TextMeasurer);
        var shot = window.Render();

        var (x0, y0, x1, y1) = Pixels(0, -150, 140, 200);
        var ink = shot.Ink(x0 - 30, y0 - 5, x1 + 30, y1 + 5);
        var lines = window.Run(() => wrapped.Lines.Count);
        Assert.True(lines >= 4, $"{lines} lines");
        Assert.InRange(ink.Left, x0, x0 + 3);
        Assert.InRange(ink.Right, x1 - 25, x1);
        // Lines are 16 × 1.2 units apart, or 24 pixels, so four lines must span more than 3 × 24 =
        // 72 pixels from the first ink to the last.
        Assert.True(ink.Bottom - ink.Top > (lines - 1) * 16 * 1.2f * 1.25f, "the lines are not all drawn");

        // A single line is drawn as wide as it was measured (side bearings aside).
        var (sx0, sy0, sx1, sy1) = Pixels(0, 150, 320, 30);
        var line = shot.Ink(sx0, sy0, sx1, sy1);
        var measured = window.Run(() => single.Lines[0].Width) * 1.25f;
        Assert.InRange(line.Right - line.Left + 1, measured - 4, measured + 1);
    }

    /// <summary>
    /// The outer clip covers -50 to 50 on both axes and the inner one 0 to 100, so they overlap
    /// from 0 to 50. The 300-unit shapes are larger than both, so the clips alone decide where
    /// colour stops. Point (75, 75) is inside the inner clip only: a nested clip that replaced its
    /// parent's instead of intersecting it would paint it green.
    /// </summary>
    [Fact]
    public void Clips_cut_drawing_and_nested_clips_intersect()
    {
        var root = window.NewRoot();
        var red = new Color(1, 0, 0);
        var green = new Color(0, 1, 0);
        window.Run(() =>
        {
            Backdrop(root);
            var outer = Add<UiShape>(root, 0, 0, 100, 100, depth: 1);
            outer.Tint = Color.Clear;
            outer.GameObject.AddComponent<UiClip>();
            Add<UiShape>(outer.GameObject, 0, 0, 300, 300, depth: 2).Tint = red;
            var inner = Add<UiShape>(outer.GameObject, 50, 50, 100, 100, depth: 3);
            inner.Tint = Color.Clear;
            inner.GameObject.AddComponent<UiClip>();
            Add<UiShape>(inner.GameObject, 0, 0, 300, 300, depth: 4).Tint = green;
        });
        var shot = window.Render();
        (float X, float Y, Color Expected)[] probes =
        [
            (-25, -25, red), // inside the outer clip only
            (25, 25, green), // inside both
            (45, -45, red),
            (75, 75, White), // inside the inner clip, outside the outer one
            (-75, 0, White), // outside both
            (0, 60, White),
        ];
        foreach (var (x, y, expected) in probes)
        {
            var (px, py, _, _) = Pixels(x, y, 0, 0);
            Assert.True(shot.Near(px, py, Rgb(expected)), $"at design ({x}, {y}): {shot.At(px, py)}");
        }
        // The clip edge falls on the rounded pixel boundary.
        var (cx0, _, cx1, _) = Pixels(0, 0, 100, 100);
        // 125 pixels centred on 225 would start at 162.5, so the edge has to settle on a whole
        // pixel: column cx0 is red and the one before it white, with no blend between.
        Assert.True(shot.Near(cx0, 400, Rgb(red)) && shot.Near(cx0 - 1, 400, WhitePx));
        // Row 380 is 16 units above the centre, where the inner clip does not reach, so the right
        // edge is still red there and not green.
        Assert.True(shot.Near(cx1 - 1, 380, Rgb(red)) && shot.Near(cx1, 380, WhitePx));
    }

    /// <summary>
    /// Blue is added first at depth 5 and yellow after it at depth 1, so tree order alone would put
    /// yellow on top. The higher depth wins, which leaves blue visible at (-20, 30); green, also at
    /// depth 5 but added later, covers blue at (20, 0). Only yellow reaches (-20, 60).
    /// </summary>
    [Fact]
    public void Depth_decides_what_is_on_top_before_tree_order()
    {
        var root = window.NewRoot();
        window.Run(() =>
        {
            Backdrop(root);
            Add<UiShape>(root, 0, 0, 100, 100, depth: 5).Tint = new Color(0, 0, 1);
            Add<UiShape>(root, 20, 20, 100, 100, depth: 1).Tint = new Color(1, 1, 0);
            Add<UiShape>(root, 40, 0, 100, 100, depth: 5).Tint = new Color(0, 1, 0);
        });
        var shot = window.Render();
        (float X, float Y, (byte, byte, byte) Expected, string Why)[] probes =
        [
            (-20, 30, (0, 0, 255), "depth 5 is under depth 1"),
            (20, 0, (0, 255, 0), "the later of equal depths is not on top"),
            (-20, 60, (255, 255, 0), "the lowest one is not drawn"),
        ];
        foreach (var (x, y, expected, why) in probes)
        {
            var (px, py, _, _) = Pixels(x, y, 0, 0);
            Assert.True(shot.Near(px, py, expected), why);
        }
    }

    /// <summary>
    /// In pixels the box is 250 × 125 with a 5-pixel outline and a 37.5-pixel radius, so probes 2
    /// pixels in from an edge hit the outline and those 9 or 10 pixels in hit the fill.
    /// </summary>
    [Fact]
    public void Shapes_have_smooth_rounded_corners_an_inner_outline_and_a_vertical_gradient()
    {
        var root = window.NewRoot();
        window.Run(() =>
        {
            Backdrop(root);
            var s = Add<UiShape>(root, 0, -100, 200, 100);
            s.Tint = new Color(1, 0, 0);
            s.GradientTo = new Color(0, 0, 1);
            s.CornerRadius = 30;
            s.Outline = new Color(0, 1, 0);
            s.OutlineWidth = 4;
            Add<UiShape>(root, 0, 50, 200, 1).Tint = Black;
            var pill = Add<UiShape>(root, 0, 150, 200, 40);
            pill.CornerRadius = 500;
            pill.Tint = Black;
        });
        var shot = window.Render();
        var (x0, y0, x1, y1) = Pixels(0, -100, 200, 100);
        var cx = (x0 + x1) / 2;
        Assert.True(shot.Near(x0 + 2, y0 + 2, WhitePx), "the corner is not cut round");
        Assert.True(shot.Near(cx, y0 + 2, (0, 255, 0)), "no outline at the top");
        Assert.True(shot.Near(x0 + 2, (y0 + y1) / 2, (0, 255, 0), 40), "no outline at the side");
        // 9 of 125 pixels down, the gradient is already about 7% blue, near (237, 0, 18), hence
        // the tolerance of 30.
        Assert.True(shot.Near(cx, y0 + 9, (255, 0, 0), 30), $"top fill {shot.At(cx, y0 + 9)}");
        Assert.True(shot.Near(cx, y1 - 10, (0, 0, 255), 30), $"bottom fill {shot.At(cx, y1 - 10)}");
        Assert.True(shot.Near(cx, (y0 + y1) / 2, (128, 0, 128), 30), $"middle fill {shot.At(cx, (y0 + y1) / 2)}");
        // Where the diagonal from the corner meets the arc, the edge pixel is partly covered: smoothed, not stepped.
        var partial = 0;
        // The arc crosses the diagonal about 37.5 × (1 - 0.707) = 11 pixels in, within these 20
        // steps. Green blended with white keeps G high while R and B fall together; at the
        // outline's inner edge G falls instead, so the blended pixels there are not counted.
        for (var i = 0; i < 20; i++)
        {
            var p = shot.At(x0 + i, y0 + i);
            if (p.G > 240 && p.R is > 20 and < 235 && Math.Abs(p.R - p.B) < 8) partial++;
        }
        // None would mean a stepped edge, more than two a blurred one.
        Assert.InRange(partial, 1, 2);

        // A one-unit divider still shows; a radius past half the height makes a pill.
        var divider = shot.Ink(x0, Pixels(0, 50, 0, 0).Y0 - 2, x1, Pixels(0, 50, 0, 0).Y0 + 3, threshold: 200);
        Assert.True(divider.Count > 200);
        var (px0, py0, px1, py1) = Pixels(0, 150, 200, 40);
        // The radius of 500 has to be limited to half the height, 25 pixels: the middle row then
        // reaches the left edge while the corner stays white.
        Assert.True(shot.Near(px0 + 1, (py0 + py1) / 2, (0, 0, 0), 60));
        Assert.True(shot.Near(px0 + 2, py0 + 2, WhitePx));
        Assert.True(shot.Near((px0 + px1) / 2, py0 + 1, (0, 0, 0), 60));
    }

    [Fact]
    public void Nine_slice_keeps_the_borders_at_the_ui_scale_and_can_leave_the_centre_out()
    {
        var root = window.NewRoot();
        window.Run(() =>
        {
            Backdrop(root);
            var atlas = FrameAtlas();
            foreach (var (y, sliced, fill) in new[] { (-200f, true, true), (-50f, true, false), (100f, false, true) })
            {
                var s = Add<UiSprite>(root, 0, y, 200, 100);
                s.Atlas = atlas;
                s.Sprite = "frame";
                s.Sliced = sliced;
                s.FillCenter = fill;
            }
            var tiny = Add<UiSprite>(root, 0, 250, 10, 10);
            tiny.Atlas = atlas;
            tiny.Sprite = "frame";
            tiny.Sliced = true;
        });
        var shot = window.Render();
        (byte, byte, byte) red = (255, 0, 0), blue = (0, 0, 255);
        // The 8-pixel border of an atlas at 1 pixel per unit is 10 pixels at 1.25 pixels per unit.
        var (x0, y0, x1, y1) = Pixels(0, -200, 200, 100);
        var my = (y0 + y1) / 2;
        Assert.True(shot.Near(x0 + 7, my, red) && shot.Near(x1 - 8, my, red) && shot.Near((x0 + x1) / 2, y0 + 7, red));
        Assert.True(shot.Near(x0 + 7, y0 + 7, red), "corner");
        Assert.True(shot.At(x0 + 12, my).B > 80, $"the border is wider than 10 pixels: {shot.At(x0 + 12, my)}");
        Assert.True(shot.Near((x0 + x1) / 2, my, blue));

        (x0, y0, x1, y1) = Pixels(0, -50, 200, 100);
        Assert.True(shot.Near(x0 + 5, (y0 + y1) / 2, red));
        Assert.True(shot.Near((x0 + x1) / 2, (y0 + y1) / 2, WhitePx), "the centre was filled");

        // Stretched, the border grows with the sprite: 8 of 30 pixels across 250 pixels.
        (x0, y0, x1, y1) = Pixels(0, 100, 200, 100);
        // At x0 + 40 a sliced frame would already be blue, since its border ends at 10 pixels; the
        // stretched border ends near 67.
        Assert.True(shot.Near(x0 + 40, (y0 + y1) / 2, red) && shot.Near((x0 + x1) / 2, (y0 + y1) / 2, blue));

        // Borders larger than the sprite shrink to fit it.
        (x0, y0, x1, y1) = Pixels(0, 250, 10, 10);
        Assert.True(shot.Near(x0 + 3, y0 + 3, red, 40) && shot.Near(x0 - 2, y0 - 2, WhitePx) && shot.Near(x1 + 1, y1 + 1, WhitePx));
    }

    /// <summary>
    /// Follows one render texture through its life: the backend counts it once a frame has drawn
    /// it, replaces it after Resize and frees it after Release. This happens during frames, so a
    /// Render must stand between a change and its check.
    /// </summary>
    [Fact]
    public void Textures_show_a_picture_or_a_render_texture_the_backend_owns()
    {
        var root = window.NewRoot();
        var target = new RenderTexture(64, 32);
        UiTexture both = null!;
        window.Run(() =>
        {
            Backdrop(root);
            var picture = new TextureAsset("green", GreenPng());
            Add<UiTexture>(root, -80, 0, 100, 100).Texture = picture;
            both = Add<UiTexture>(root, 80, 0, 100, 100);
            both.Texture = picture;
            both.RenderTarget = target;
        });
        var before = window.Backend.RenderTargets.Count;
        var shot = window.Render();
        Assert.True(shot.Near(Pixels(-80, 0, 0, 0).X0, 400, (0, 255, 0)));
        // The render texture wins over the picture; a new one is cleared to transparent.
        Assert.True(shot.Near(Pixels(80, 0, 0, 0).X0, 400, WhitePx));
        Assert.Equal(before + 1, window.Backend.RenderTargets.Count);
        var gpu = Assert.IsType<RenderTexture2D>(target.BackendHandle);
        Assert.Equal((64, 32), (gpu.Texture.Width, gpu.Texture.Height));

        target.Resize(128, 16);
        window.Render(1);
        gpu = Assert.IsType<RenderTexture2D>(target.BackendHandle);
        Assert.Equal((128, 16), (gpu.Texture.Width, gpu.Texture.Height));
        // The count has not grown, so the texture of the old size was not kept beside the new one.
        Assert.Equal(before + 1, window.Backend.RenderTargets.Count);

        target.Release();
        shot = window.Render(1);
        // The released texture is still assigned to the element during this frame, yet the backend
        // must not create it again.
        Assert.Equal(before, window.Backend.RenderTargets.Count);
        Assert.Null(target.BackendHandle);
        window.Run(() => both.RenderTarget = null);
        shot = window.Render(1);
        Assert.True(shot.Near(Pixels(80, 0, 0, 0).X0, 400, (0, 255, 0)));
    }

    /// <summary>
    /// The design is 640 units high, so 1000 pixels give 1.5625 per unit; scaling by width would
    /// give 900 / 360 = 2.5. The red square then ends 78 pixels from the centre, between the probes
    /// at 75 and 82.
    /// </summary>
    [Fact]
    public void A_taller_window_scales_the_design_by_height_keeps_it_centred_and_rasterises_text_at_the_new_size()
    {
        var root = window.NewRoot();
        window.Run(() =>
        {
            Backdrop(root);
            Add<UiShape>(root, 0, 0, 100, 100).Tint = new Color(1, 0, 0);
            Label(root, "Velloria", 0, -200, 300, 40, size: 16);
        });
        try
        {
            window.Resize(900, 1000);
            var shot = window.Render();
            Assert.Equal((900, 1000), (shot.Width, shot.Height));
            // 100 units at 1000 / 640 pixels per unit: 156 pixels, centred on (450, 500).
            Assert.True(shot.Near(450 - 75, 500, (255, 0, 0)) && shot.Near(450 + 75, 500, (255, 0, 0)));
            Assert.True(shot.Near(450 - 82, 500, WhitePx) && shot.Near(450 + 82, 500, WhitePx));
            Assert.True(shot.Near(450, 500 - 82, WhitePx) && shot.Near(450, 500 + 75, (255, 0, 0)));
            var fonts = window.Backend.Fonts!;
            Assert.True(window.Backend.Glyphs.Contains(fonts.Regular, 25), "16 units at 1.5625 pixels per unit are drawn from 25-pixel glyphs");
            var (x0, y0, x1, y1) = Pixels(0, -200, 300, 40, 900, 1000);
            Assert.InRange(shot.Ink(x0, y0, x1, y1).Bottom - shot.Ink(x0, y0, x1, y1).Top + 1, 18, 20);
        }
        finally
        {
            // The window is shared, and other tests probe fixed rows such as 400 that are right
            // only at the usual size, so it is restored even when an assertion fails.
            window.Resize(WindowFixture.Width, WindowFixture.Height);
        }
    }

    [Fact]
    public void A_steady_frame_allocates_nothing_in_the_backend()
    {
        var root = window.NewRoot();
        var target = new RenderTexture(32, 32);
        window.Run(() =>
        {
            Backdrop(root);
            var clip = Add<UiShape>(root, 0, 0, 300, 300);
            clip.CornerRadius = 12;
            clip.Outline = Black;
            clip.GameObject.AddComponent<UiClip>();
            Label(clip.GameObject, "Velloria 你好，玫瑰", 0, -100, 280, 40, style: FontStyle.Bold);
            Label(clip.GameObject, "A wrapped line of text that goes on and on", 0, 0, 120, 200, size: 14);
            var sprite = Add<UiSprite>(clip.GameObject, 0, 100, 200, 60);
            sprite.Atlas = FrameAtlas();
            sprite.Sprite = "frame";
            sprite.Sliced = true;
            Add<UiTexture>(clip.GameObject, 100, 100, 40, 40).RenderTarget = target;
        });
        // These frames let whatever is created on first use, such as glyphs and textures, come
        // into being before the count starts.
        window.Render(5);
        // The counter covers the calling thread only, so it is read inside the lambda, on the
        // window's thread, which also leaves out the cost of Run itself. Calling BeginFrame and
        // Render directly, not through Host.Step, keeps the engine's own update out of the figure.
        var allocated = window.Run(() =>
        {
            var context = window.Context;
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 30; i++)
            {
                window.Backend.BeginFrame(context);
                window.Backend.Render(context);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });
        target.Release();
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The request to unload shows its effect after the next frame, so a Render must come between
    /// it and the checks. The two assets hold equal bytes but are tracked separately: the hidden
    /// one goes while the drawn one stays.
    /// </summary>
    [Fact]
    public void Asking_to_unload_unused_assets_frees_the_pictures_not_drawn_and_a_picture_drawn_again_comes_back()
    {
        var root = window.NewRoot();
        UiTexture hidden = null!;
        var kept = new TextureAsset("kept", GreenPng());
        var dropped = new TextureAsset("dropped", GreenPng());
        window.Run(() =>
        {
            Backdrop(root);
            Add<UiTexture>(root, -80, 0, 100, 100).Texture = kept;
            hidden = Add<UiTexture>(root, 80, 0, 100, 100);
            hidden.Texture = dropped;
        });
        window.Render(1);
        Assert.True(window.Backend.Textures.Holds(dropped));

        window.Run(() =>
        {
            hidden.GameObject.SetActive(false);
            window.Context.Resources.UnloadUnusedAssets();
        });
        window.Render(1);
        Assert.False(window.Backend.Textures.Holds(dropped));
        Assert.True(window.Backend.Textures.Holds(kept));

        // One frame must be enough both to load the picture again and to draw it, so it is never
        // missing on the frame it returns.
        window.Run(() => hidden.GameObject.SetActive(true));
        var shot = window.Render(1);
        Assert.True(window.Backend.Textures.Holds(dropped));
        Assert.True(shot.Near(Pixels(80, 0, 0, 0).X0, 400, (0, 255, 0)));
    }

    /// <summary>
    /// Red starts on the left; 90 degrees clockwise brings it to the top and 180 to the right. The
    /// second table gives these directions as pixel steps, y downwards; a counter-clockwise turn
    /// would put red at the bottom for 90.
    /// </summary>
    [Fact]
    public void A_sprite_turned_about_z_is_drawn_turned_clockwise_about_its_centre()
    {
        var root = window.NewRoot();
        window.Run(() =>
        {
            Backdrop(root);
            var atlas = HalvesAtlas();
            foreach (var (x, turn) in new[] { (-100f, 0f), (0f, 90f), (100f, 180f) })
            {
                var s = Add<UiSprite>(root, x, 0, 60, 60);
                s.Atlas = atlas;
                s.Sprite = "halves";
                s.Transform.LocalEulerAngles = new Vector3(0, 0, turn);
            }
        });
        var shot = window.Render();
        (byte, byte, byte) red = (255, 0, 0), blue = (0, 0, 255);
        foreach (var (x, redAt, blueAt) in new[] { (-100f, (-1, 0), (1, 0)), (0f, (0, -1), (0, 1)), (100f, (1, 0), (-1, 0)) })
        {
            var (x0, y0, x1, y1) = Pixels(x, 0, 60, 60);
            // 60 units are 75 pixels, so d is 18 and the probes land near the middle of each half,
            // away from the seam and the edges.
            int cx = (x0 + x1) / 2, cy = (y0 + y1) / 2, d = (x1 - x0) / 4;
            Assert.True(shot.Near(cx + redAt.Item1 * d, cy + redAt.Item2 * d, red), $"turned sprite at {x}: {shot.At(cx + redAt.Item1 * d, cy + redAt.Item2 * d)} where red belongs");
            Assert.True(shot.Near(cx + blueAt.Item1 * d, cy + blueAt.Item2 * d, blue), $"turned sprite at {x}: {shot.At(cx + blueAt.Item1 * d, cy + blueAt.Item2 * d)} where blue belongs");
        }
    }

    /// <summary>A 30 × 30 picture, its left half red and its right half blue, 1 atlas pixel per unit.</summary>
    private SpriteAtlas HalvesAtlas()
    {
        var resources = window.Context.Resources;
        if (!resources.Exists("Test/Halves"))
        {
            var image = RL.GenImageColor(30, 30, new Raylib_cs.Color(255, 0, 0, 255));
            RL.ImageDrawRectangle(ref image, 15, 0, 15, 30, new Raylib_cs.Color(0, 0, 255, 255));
            resources.Put("Test/Halves", "Halves.png", Encode(image));
            // The image lives in native memory that the garbage collector does not free; its PNG
            // bytes are already stored.
            RL.UnloadImage(image);
            resources.Put("Test/Halves", "Halves.json", Encoding.UTF8.GetBytes("""{ "scale": 1, "sprites": { "halves": { "x": 0, "y": 0, "w": 30, "h": 30 } } }"""));
        }
        return resources.LoadAtlas("Test/Halves")!;
    }

    /// <summary>A 30 × 30 picture: an 8-pixel red border round a blue centre, sliced at 8 pixels, 1 atlas pixel per unit.</summary>
    private SpriteAtlas FrameAtlas()
    {
        var resources = window.Context.Resources;
        // The fixture's resources are shared and more than one test uses this atlas, so it is made
        // on the first call and only loaded after that.
        if (!resources.Exists("Test/Frame"))
        {
            var image = RL.GenImageColor(30, 30, new Raylib_cs.Color(255, 0, 0, 255));
            // The centre is 30 - 2 × 8 = 14 pixels wide, which must agree with the border given in
            // the JSON below.
            RL.ImageDrawRectangle(ref image, 8, 8, 14, 14, new Raylib_cs.Color(0, 0, 255, 255));
            resources.Put("Test/Frame", "Frame.png", Encode(image));
            RL.UnloadImage(image);
            resources.Put("Test/Frame", "Frame.json", Encoding.UTF8.GetBytes("""{ "scale": 1, "sprites": { "frame": { "x": 0, "y": 0, "w": 30, "h": 30, "border": [8, 8, 8, 8] } } }"""));
        }
        return resources.LoadAtlas("Test/Frame")!;
    }

    /// <summary>
    /// One solid colour reads the same at any probe inside the picture, however it is stretched or
    /// filtered.
    /// </summary>
    private static byte[] GreenPng()
    {
        var image = RL.GenImageColor(4, 4, new Raylib_cs.Color(0, 255, 0, 255));
        var png = Encode(image);
        RL.UnloadImage(image);
        return png;
    }

    /// <summary>
    /// ExportImage writes to a file and picks the format from its extension, so the bytes go
    /// through a temporary .png, with a GUID in the name to keep calls from sharing a file. The
    /// image stays the caller's to unload.
    /// </summary>
    private static byte[] Encode(Image image)
    {
        var path = Path.Combine(Path.GetTempPath(), "velloria-test-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            Assert.True(RL.ExportImage(image, path));
            return File.ReadAllBytes(path);
        }
        finally
        {
            // Runs after a failed export too; File.Delete does not throw when the file is not
            // there.
            File.Delete(path);
        }
    }
}
